/*
 * Checks KeyValueStore against real SQLite files in a folder of each test's own: typed reads and
 * writes, key handling, disposal, threads and what survives a crash. Many tests write through one
 * store, dispose it and read through a second, so the answer must come from disk and not from
 * memory. Crash tests instead copy the files while the store is open and open the copy. Checkpoint
 * tests depend on a background thread, so they poll up to a deadline and do not assume when it
 * runs.
 */
using Grinder.Engine.Storage;

namespace Grinder.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _path;

    public KeyValueStoreTests() => _path = _folder.PathOf("prefs.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Once the store has read or written a key, it answers from memory: a value another connection writes into
    /// the file behind its back (which a game never does: its process is the stores' only writer) is not seen.
    /// </summary>
    [Theory]
    [InlineData("read", 3, 3f, true)]
    [InlineData("read none", -1, -1f, false)]
    [InlineData("set int", 7, 7f, true)]
    [InlineData("set float", 0, 0.5f, true)]
    [InlineData("delete", -1, -1f, false)]
    [InlineData("delete all", -1, -1f, false)]
    public void Get_KeyTheStoreHasReadOrWritten_IsAnsweredFromMemory(string known, int expectedInt, float expectedFloat, bool expectedHas)
    {
        // The "read none" case leaves the key out of the file, so that the store has an absence to
        // remember.
        if (known != "read none")
        {
            // Scoped to this block, so the seeding store is closed before the store under test
            // opens.
            using var seed = KeyValueStore.Open(_path);
            seed.SetInt("k", 3);
        }
        using var store = KeyValueStore.Open(_path);
        switch (known)
        {
            case "read": Assert.Equal(3, store.GetInt("k", -1)); break;
            // Both typed reads miss here; the later write of 99 must not turn the remembered
            // absence into a value.
            case "read none": Assert.Equal(-1, store.GetInt("k", -1)); Assert.Equal(-1f, store.GetFloat("k", -1f)); break;
            case "set int": store.SetInt("k", 7); break;
            case "set float": store.SetFloat("k", 0.5f); break;
            case "delete": store.DeleteKey("k"); break;
            case "delete all": store.DeleteAll(); break;
        }
        // This store is disposed at once, so 99 has been written to the file when the first store
        // is asked again.
        using (var behind = KeyValueStore.Open(_path)) behind.SetInt("k", 99);

        // After "set float" the integer read gives 0, since 0.5 is cut toward zero; 99 would mean
        // the file was read again.
        Assert.Equal(expectedInt, store.GetInt("k", -1));
        Assert.Equal(expectedFloat, store.GetFloat("k", -1f));
        Assert.Equal(expectedHas, store.HasKey("k"));
    }

    /// <summary>
    /// Cases are given as bit patterns because float equality cannot tell -0 from 0, or one NaN
    /// from another with a different payload.
    /// </summary>
    [Theory]
    [InlineData(0x3DCCCCCD)] // 0.1f
    [InlineData(0x7F7FFFFF)] // float.MaxValue
    [InlineData(unchecked((int)0xFF7FFFFF))] // float.MinValue
    [InlineData(0x00000001)] // float.Epsilon
    [InlineData(unchecked((int)0x80000000))] // -0f
    [InlineData(0x7F800000)] // +infinity
    [InlineData(unchecked((int)0xFFC00000))] // NaN
    [InlineData(0x7FC12345)] // NaN with a payload
    public void SetFloat_AnyValue_ReopenedStoreReturnsSameBits(int bits)
    {
        using (var store = KeyValueStore.Open(_path)) store.SetFloat("f", BitConverter.Int32BitsToSingle(bits));

        using var reopened = KeyValueStore.Open(_path);
        // The default 1f has none of the tested bit patterns, so a lost row cannot pass as a saved
        // one.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 1f)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void SetInt_AnyValue_ReopenedStoreReturnsIt(int value)
    {
        using (var store = KeyValueStore.Open(_path)) store.SetInt("i", value);

        using var reopened = KeyValueStore.Open(_path);
        // 42 is not among the cases, so getting it back would mean that the value was not saved.
        Assert.Equal(value, reopened.GetInt("i", 42));
    }

    /// <summary>
    /// Keys are written out of order, one changes type and one is deleted. The list must come back
    /// sorted by key, with c present once as a float and the number slot that does not apply left
    /// at zero.
    /// </summary>
    [Fact]
    public void ReadAll_ReopenedStore_ReturnsEveryValueByKeyWithItsType()
    {
        using (var store = KeyValueStore.Open(_path))
        {
            store.SetInt("b", 3);
            store.SetFloat("a", 2.5f);
            store.SetInt("c", 1);
            store.SetFloat("c", -0.25f);
            store.SetInt("gone", 9);
            store.DeleteKey("gone");
        }

        using var reopened = KeyValueStore.Open(_path);
        Assert.Equal(new[]
        {
            new StoreEntry("a", true, 0, 2.5f),
            new StoreEntry("b", false, 3, 0f),
            new StoreEntry("c", true, 0, -0.25f),
        }, reopened.ReadAll());
    }

    [Fact]
    public void Get_MissingKey_ReturnsDefault()
    {
        using var store = KeyValueStore.Open(_path);
        store.SetInt("other", 1);

        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void Get_ValueOfOtherType_ConvertsIt()
    {
        using var store = KeyValueStore.Open(_path);
        store.SetInt("a", 3);
        store.SetFloat("b", 0.5f);

        // The defaults 7 and 9 differ from the converted values, so they would show up if a type
        // mismatch were treated as a missing key. Converting 0.5 to an integer gives 0.
        Assert.Equal(3f, store.GetFloat("a", 7f));
        Assert.Equal(0, store.GetInt("b", 9));
        Assert.True(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
    }

    [Fact]
    public void Set_KeyHoldingOtherType_ReplacesValue()
    {
        using var store = KeyValueStore.Open(_path);
        store.SetInt("a", 3);
        store.SetFloat("a", 1.5f);
        store.SetFloat("b", 1.5f);
        store.SetInt("b", 4);

        Assert.Equal(1.5f, store.GetFloat("a", -1f));
        Assert.Equal(4, store.GetInt("b", -1));
        // Reading through the other type shows that the old value is gone: a holds 1.5, which is
        // cut to 1, and not its earlier 3.
        Assert.Equal(1, store.GetInt("a", -1));
        Assert.Equal(4f, store.GetFloat("b", -1f));
    }

    [Fact]
    public void SetInt_ExistingKey_Overwrites()
    {
        using var store = KeyValueStore.Open(_path);
        store.SetInt("a", 1);
        store.SetInt("a", 2);

        Assert.Equal(2, store.GetInt("a", 0));
    }

    [Fact]
    public void DeleteKey_OneOfTwoKeys_RemovesOnlyIt()
    {
        using (var store = KeyValueStore.Open(_path))
        {
            store.SetInt("gone", 1);
            store.SetFloat("kept", 2f);
            store.DeleteKey("gone");
            // Deleting a key that was never set must neither throw nor disturb the other rows.
            store.DeleteKey("never-set");
        }

        using var reopened = KeyValueStore.Open(_path);
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(2f, reopened.GetFloat("kept", 0f));
    }

    [Fact]
    public void DeleteAll_SeveralKeys_ReopenedStoreIsEmpty()
    {
        using (var store = KeyValueStore.Open(_path))
        {
            store.SetInt("a", 1);
            store.SetFloat("b", 2f);
            store.DeleteAll();
        }

        using var reopened = KeyValueStore.Open(_path);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
    }

    [Fact]
    public void Keys_QuotesAndSqlCharacters_StayDistinct()
    {
        // The keys differ only in case, trailing space or an embedded NUL, or contain quotes, LIKE
        // wildcards and parameter markers. Each is saved with its index, so two keys that met
        // would show a wrong number: if "A" were folded into "a", reading "a" would give 1 and not
        // 0.
        string[] keys =
        {
            "a", "A", "a ", "", "it's", "\"q\"", "'; DROP TABLE saved_values; --", "%", "_", "a%", "$key", "?", "a\0b", "ключ 🎮",
        };
        using (var store = KeyValueStore.Open(_path))
        {
            for (var i = 0; i < keys.Length; i++) store.SetInt(keys[i], i);
        }

        using var reopened = KeyValueStore.Open(_path);
        Assert.Equal(Enumerable.Range(0, keys.Length), keys.Select(k => reopened.GetInt(k, -1)));
        // The delete must match the key exactly; used as a LIKE pattern, "%" would take "a%" and
        // the rest with it.
        reopened.DeleteKey("%");
        Assert.True(reopened.HasKey("a%"));
    }

    [Theory]
    [InlineData("GetInt")]
    [InlineData("SetInt")]
    [InlineData("GetFloat")]
    [InlineData("SetFloat")]
    [InlineData("HasKey")]
    [InlineData("DeleteKey")]
    public void Call_NullKey_ThrowsArgumentNull(string method)
    {
        using var store = KeyValueStore.Open(_path);

        // Assert.Throws wants this exact exception type, so the ArgumentOutOfRangeException that
        // Call throws for a misspelt method name fails the test.
        Assert.Throws<ArgumentNullException>(() => Call(store, method, null!));
    }

    [Fact]
    public void SetInt_KeyWithUnpairedSurrogate_ThrowsArgument()
    {
        // Each would be saved as U+FFFD and meet the others. Not a theory: its data cannot carry them.
        string[] keys = { "\uD800", "a\uDC00", "\uDBFFz", "\uDC00\uD800" };
        using var store = KeyValueStore.Open(_path);

        Assert.All(keys, key => Assert.Throws<ArgumentException>(() => store.SetInt(key, 1)));
        // Confirms that the rejected keys left nothing behind under the replacement character.
        Assert.False(store.HasKey("\uFFFD"));
    }

    [Fact]
    public void Call_AfterDispose_ThrowsObjectDisposed()
    {
        var store = KeyValueStore.Open(_path);
        store.Dispose();
        // A second Dispose must do nothing; an exception here would fail the test.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.GetFloat("a", 0f));
        Assert.Throws<ObjectDisposedException>(() => store.SetFloat("a", 0f));
        Assert.Throws<ObjectDisposedException>(store.DeleteAll);
    }

    [Fact]
    public void Open_MissingFolders_CreatesThem()
    {
        // Two folder levels are missing, so creating just the last one would not be enough.
        var nested = _folder.PathOf("a", "b", "prefs.db");

        using var store = KeyValueStore.Open(nested);
        store.SetInt("x", 1);

        Assert.True(File.Exists(nested));
        Assert.Equal(nested, store.FilePath);
        Assert.False(store.IsInMemory);
    }

    [Fact]
    public void Dispose_AfterWrites_LeavesOnlyTheStoreFile()
    {
        var store = KeyValueStore.Open(_path);
        store.SetInt("x", 1);
        // Shows that the log exists while the store is open, so that its absence below is the work
        // of Dispose.
        Assert.True(File.Exists(_path + "-wal"));

        store.Dispose();

        Assert.Equal(new[] { _path }, Directory.GetFileSystemEntries(_folder.Root));
        // Where open files cannot be deleted, as on Windows, this also fails if Dispose left a
        // handle on the file.
        File.Delete(_path);
    }

    [Fact]
    public void SetFloat_FilesCopiedWhileStillOpen_CopyHoldsTheValue()
    {
        // The files on disk right after a Set are what a killed process leaves behind.
        using var store = KeyValueStore.Open(_path);
        store.SetFloat("volume", 0.25f);
        using var recovered = KeyValueStore.Open(CopyFilesAsTheyStand());
        Assert.Equal(0.25f, recovered.GetFloat("volume", 0f));
    }

    [Fact]
    public void Set_AfterTheLogStartedOver_FilesCopiedWhileStillOpenHoldEveryValue()
    {
        // Past the new log's frames lie those of the one before; recovery must stop at the new ones' end, keeping each.
        using var store = KeyValueStore.Open(_path);
        // Cycles through 50 keys twelve times, so the log gathers many frames and each key ends
        // with a value from 550 to 599.
        for (var i = 0; i < 600; i++) store.SetInt("n" + i % 50, i);
        WaitForLogToStartOver(store, 0);
        // A log has a 32-byte header, and each frame is a 24-byte header plus one page. A file
        // longer than two frames still holds old frames beyond where the next few writes land,
        // which is what the recovery has to cope with.
        Assert.True(LogLength() > 32 + 2 * (24 + StoreOpener.PageSizeBytes), "the log holds no frames past its new start");
        store.SetInt("coins", 7);
        store.SetFloat("volume", 0.5f);
        store.DeleteKey("n0");
        using var recovered = KeyValueStore.Open(CopyFilesAsTheyStand());
        Assert.Equal(7, recovered.GetInt("coins", 0));
        Assert.Equal(0.5f, recovered.GetFloat("volume", 0f));
        Assert.Equal(-1, recovered.GetInt("n0", -1));
        Assert.Equal(599, recovered.GetInt("n49", 0));
        // Of the 50 numbered keys n0 was deleted, and coins and volume were added: 50 - 1 + 2 =
        // 51.
        Assert.Equal(51, recovered.ReadAll().Count);
    }

    [Fact]
    public void Set_AfterAPause_AppendsToTheLogTheThreadStartedOver()
    {
        // The write that starts a log over syncs its header: the thread makes it, so a Set after a pause never does.
        using var store = KeyValueStore.Open(_path);
        store.SetInt("coins", 1);
        var startsOver = WaitForLogToStartOver(store, 0);
        // Retries because the background thread may start the log over between the two header
        // reads; only a round in which the count stood still proves anything.
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var header = LogHeader();
            // The value changes with each attempt, so every Set has something new to write.
            store.SetInt("coins", 2 + attempt);
            var after = LogHeader();
            if (store.LogStartsOver == startsOver)
            {
                // Had the Set itself started the log over, the header's salts would differ.
                Assert.Equal(header, after);
                return;
            }
            // The thread started the log over again between the two reads, which says nothing; try again.
            startsOver = WaitForLogToStartOver(store, startsOver);
        }
        Assert.Fail("the thread kept starting the log over between a Set and the read after it");
    }

    [Fact]
    public void Set_LongBurstThenPause_LogIsCutBackToItsLimit()
    {
        using var store = KeyValueStore.Open(_path);
        // Keys of most of a page each: one move of the burst writes a log frame per key.
        var frames = 2 * StoreOpener.LogSizeLimitBytes / StoreOpener.PageSizeBytes;
        static string Key(int i) => i + new string('k', 3 * StoreOpener.PageSizeBytes / 4);
        // A burst the thread found paused may have been started over halfway; the one that grew the log counts.
        var startsOver = store.LogStartsOver;
        // Stops as soon as a burst leaves the log over its limit; the assertion after the loop
        // reports the case where five bursts never did.
        for (var burst = 0; burst < 5 && LogLength() <= StoreOpener.LogSizeLimitBytes; burst++)
        {
            startsOver = store.LogStartsOver;
            for (var i = 0; i < frames; i++) store.SetInt(Key(i), i);
            // Moves what the thread has not yet moved into the log.
            store.ReadAll();
        }
        Assert.True(LogLength() > StoreOpener.LogSizeLimitBytes, "no burst grew the log past its limit");

        // Waits for both signs, since the count of restarts and the shorter file need not appear
        // at the same instant.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while ((store.LogStartsOver == startsOver || LogLength() > StoreOpener.LogSizeLimitBytes) && DateTime.UtcNow < deadline) Thread.Sleep(10);

        Assert.True(store.LogStartsOver > startsOver, "the log did not start over after the writes paused");
        // The lower bound of 1 requires that the log is cut back and not emptied.
        Assert.InRange(LogLength(), 1, StoreOpener.LogSizeLimitBytes);
        // A write made after the cut must be recoverable along with the last one of the burst.
        store.SetInt("after", 1);
        using var recovered = KeyValueStore.Open(CopyFilesAsTheyStand());
        Assert.Equal(frames - 1, recovered.GetInt(Key(frames - 1), 0));
        Assert.Equal(1, recovered.GetInt("after", 0));
    }

    [Fact]
    public void Open_NewFile_HasSmallPages_FileWithOtherPagesKeepsThem()
    {
        // Opening and closing is enough to create the file; no value has to be written.
        using (KeyValueStore.Open(_path)) { }
        Assert.Equal(StoreOpener.PageSizeBytes, PageSize(_path));

        // A store made with 4 KiB pages, as files written before the pages were small are.
        var old = _folder.PathOf("old.db");
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={old};Pooling=False"))
        {
            connection.Open();
            // SQLite fixes the page size when the database is first written, so this must run
            // before the schema is created.
            StoreSchema.Scalar(connection, "PRAGMA page_size = 4096");
            StoreSchema.Create(connection);
            StoreSchema.Scalar(connection, "INSERT INTO saved_values VALUES ('coins', 0, 5)");
        }
        using (var store = KeyValueStore.Open(old))
        {
            Assert.Equal(5, store.GetInt("coins", 0));
            store.SetInt("coins", 6);
        }
        using (var reopened = KeyValueStore.Open(old)) Assert.Equal(6, reopened.GetInt("coins", 0));
        // Reading, writing and reopening through the store must leave the page size of an existing
        // file alone.
        Assert.Equal(4096, PageSize(old));
    }

    // Waits until the thread has started the log over more often than the count given; returns how often it has.
    private static int WaitForLogToStartOver(KeyValueStore store, int times)
    {
        // The count may pass the given number by more than one during the wait, so callers take
        // the returned value as their new baseline.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (store.LogStartsOver <= times && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(store.LogStartsOver > times, "the log did not start over after the writes paused");
        return store.LogStartsOver;
    }

    /// <summary>
    /// FileInfo.Length throws when the file is missing, so this is for use while a store is open
    /// and its log exists.
    /// </summary>
    private long LogLength() => new FileInfo(_path + "-wal").Length;

    // The log's header: its checkpoint sequence and salts change each time it starts over.
    private byte[] LogHeader()
    {
        // The store holds the log open for writing, so this reader must share reading, writing and
        // deletion or the open could be refused.
        using var stream = new FileStream(_path + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var header = new byte[32];
        // Throws if fewer than 32 bytes are there, so a partial header is never compared.
        stream.ReadExactly(header);
        return header;
    }

    private static long PageSize(string path)
    {
        // Read-only mode keeps the measurement from creating or changing the file.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        return (long)StoreSchema.Scalar(connection, "PRAGMA page_size")!;
    }

    // The store file, its log and its journal as a process killed now would leave them.
    private string CopyFilesAsTheyStand() => StoreCopy.AsTheyStand(_path, _folder.PathOf("copy", "prefs.db"));

    [Fact]
    public void Set_ManyWrites_BackgroundCheckpointCopiesThemIntoTheFileWhileOpen()
    {
        using var store = KeyValueStore.Open(_path);
        // The bound is inclusive, so there is one write more than WritesPerCheckpoint, and the
        // last value equals that constant.
        for (var i = 0; i <= StoreCheckpointer.WritesPerCheckpoint; i++) store.SetInt("n" + i % 50, i);

        // The store file alone (without its log) holds the values once a checkpoint has run.
        var copy = _folder.PathOf("copy", "prefs.db");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        var found = -1;
        // Each round copies the store file without its log and opens the copy, so the last value
        // can turn up only after a checkpoint has moved it. The copy's store is closed at the end
        // of the round, before the next copy overwrites its file.
        while (found != StoreCheckpointer.WritesPerCheckpoint && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
            File.Copy(_path, copy, overwrite: true);
            using var fileOnly = KeyValueStore.Open(copy);
            found = fileOnly.GetInt("n" + StoreCheckpointer.WritesPerCheckpoint % 50, -1);
        }
        Assert.Equal(StoreCheckpointer.WritesPerCheckpoint, found);
    }

    [Fact]
    public void Set_WritesThatNeverPause_BackgroundCheckpointStillCopiesThemIntoTheFile()
    {
        // Checkpoints wait for a pause in the writes, but not for ever.
        using var store = KeyValueStore.Open(_path);
        var copy = _folder.PathOf("copy", "prefs.db");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        // The longest delay a checkpoint may have, plus 20 seconds of slack for a slow machine.
        var deadline = DateTime.UtcNow.AddMilliseconds(StoreCheckpointer.MaxDelayMilliseconds + 20_000);
        var found = -1;
        for (var i = 1; found < 1 && DateTime.UtcNow < deadline; i++)
        {
            store.SetInt("n", i);
            Thread.Sleep(1);
            // Looks at the file once in 50 writes, so that copying seldom interrupts the steady
            // stream.
            if (i % 50 != 0) continue;
            File.Copy(_path, copy, overwrite: true);
            using var fileOnly = KeyValueStore.Open(copy);
            found = fileOnly.GetInt("n", -1);
        }
        // Any value from 1 up proves that a checkpoint ran; the newest one cannot be expected
        // while writing goes on.
        Assert.True(found >= 1, "no checkpoint ran while the writes went on");
    }

    [Fact]
    public void SetInt_FromSeveralThreads_EveryValueLands()
    {
        using var store = KeyValueStore.Open(_path);

        // Each worker writes keys under its own prefix, so it must read back its own value at once
        // whatever the others do.
        Parallel.For(0, 4, t =>
        {
            for (var i = 0; i < 100; i++)
            {
                store.SetInt($"{t}/{i}", i);
                Assert.Equal(i, store.GetInt($"{t}/{i}", -1));
            }
        });

        // Rebuilds each key from one number: 237 stands for key "2/37", which must hold 37.
        Assert.All(Enumerable.Range(0, 400), n => Assert.Equal(n % 100, store.GetInt($"{n / 100}/{n % 100}", -1)));
    }

    /// <summary>
    /// Turns a method name from the theory data into the call itself, with harmless values for the
    /// other arguments.
    /// </summary>
    private static void Call(KeyValueStore store, string method, string key)
    {
        switch (method)
        {
            case "GetInt": store.GetInt(key, 0); break;
            case "SetInt": store.SetInt(key, 0); break;
            case "GetFloat": store.GetFloat(key, 0f); break;
            case "SetFloat": store.SetFloat(key, 0f); break;
            case "HasKey": store.HasKey(key); break;
            case "DeleteKey": store.DeleteKey(key); break;
            default: throw new ArgumentOutOfRangeException(nameof(method));
        }
    }
}
