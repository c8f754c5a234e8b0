/*
 * Simulates kills without ending a process: a test holds the background moves, writes, and copies
 * the store's files with StoreCopy.AsTheyStand while the store is still open. Opening the copy
 * then shows what recovery makes of them. The order matters, because disposing a store moves its
 * pending writes into the database and deletes the journal. Log lines are collected through a sink
 * in the static Log and narrowed to this test's folder.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Storage;

namespace Grinder.Engine.Tests.Storage;

/// <summary>
/// The journal a store's writes wait in until its thread moves them into SQLite: what a killed process leaves in
/// it is read back on open, a full journal loses nothing, and reads and closing see the writes still pending.
/// The thread's moves are held off where a test needs writes to stay pending.
/// </summary>
[Collection("Engine statics")]
public sealed class KeyValueStoreJournalTests : IDisposable
{
    // Offsets in the journal file of records with one-letter keys, written to a fresh journal.
    private const int RecordBytes = 32;

    private readonly TempFolder _folder = new();
    private readonly RecordingLogSink _sink = new();
    private readonly string _path;

    public KeyValueStoreJournalTests()
    {
        _path = _folder.PathOf("prefs.db");
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        _folder.Dispose();
    }

    /// <summary>
    /// Other tests may log to the same static Log, so only warnings that name this test's folder
    /// are taken.
    /// </summary>
    private IEnumerable<string> Warnings => _sink.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains(_folder.Root)).Select(l => l.Message);

    [LinuxTheory]
    [InlineData("none", "abc", "")]
    [InlineData("last record torn", "ab", "c")]
    [InlineData("a record in the middle damaged", "a", "bc")]
    [InlineData("garbage after the records", "abc", "")]
    [InlineData("a header that is not a journal's", "", "abc")]
    public void Open_JournalLeftByAKilledProcess_KeepsTheWholeRecordsBeforeTheFirstBadOne(string damage, string kept, string lost)
    {
        string copy;
        using (var store = KeyValueStore.Open(_path))
        {
            // Must come before the first write, or the background thread could move records out of
            // the journal before the copy is made.
            store.Pending.HoldBackground(true);
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            // Copied inside the using block, since Dispose would empty and delete the journal.
            copy = StoreCopy.AsTheyStand(_path, _folder.PathOf("copy", "prefs.db"));
        }
        using (var journal = new FileStream(copy + StoreJournal.Suffix, FileMode.Open, FileAccess.ReadWrite))
        {
            switch (damage)
            {
                case "none": break;
                // Skips two whole records and hits byte 20 of the third, so a and b survive and c
                // is lost.
                case "last record torn": FlipByte(journal, StoreJournal.HeaderBytes + 2 * RecordBytes + 20); break;
                // Hits the second record. The third is intact but is lost too, because reading
                // stops at the first bad record.
                case "a record in the middle damaged": FlipByte(journal, StoreJournal.HeaderBytes + RecordBytes + 24); break;
                case "garbage after the records":
                    // Starts right behind the third record, where the next one would be. All three
                    // values are kept, yet the garbage is still reported.
                    journal.Position = StoreJournal.HeaderBytes + 3 * RecordBytes;
                    journal.Write(RandomBytes(500));
                    break;
                case "a header that is not a journal's": FlipByte(journal, 0); break;
                default: throw new ArgumentOutOfRangeException(nameof(damage));
            }
        }

        using (var recovered = KeyValueStore.Open(copy))
        {
            // The keys were given the values 1, 2, 3 in order, so 'c' - 'a' + 1 is 3.
            foreach (var key in kept) Assert.Equal(key - 'a' + 1, recovered.GetInt(key.ToString(), -1));
            foreach (var key in lost) Assert.False(recovered.HasKey(key.ToString()), $"'{key}' came back from a damaged journal");
        }
        if (damage == "none") Assert.Empty(Warnings);
        else Assert.Contains(copy + StoreJournal.Suffix, Assert.Single(Warnings));
        // What was read back is in the file now: a second open finds the same, and no warning.
        using var again = KeyValueStore.Open(copy);
        Assert.Equal(kept.Length, again.ReadAll().Count);
        // The sink still holds the warning of the first open, so one in total means the second
        // open added none.
        Assert.True(damage == "none" ? !Warnings.Any() : Warnings.Count() == 1);
    }

    [LinuxFact]
    public void Set_JournalFullAgainAndAgain_NoValueIsLost()
    {
        // A record takes at least 32 bytes, so 1000 of them need over 32000 and fill this ring
        // more than seven times. With the background held, room has to be made while the writes go
        // on.
        using var store = KeyValueStore.Open(_path, journalRingBytes: 4096);
        store.Pending.HoldBackground(true);
        for (var i = 0; i < 1000; i++)
        {
            store.SetInt("n" + i, i);
            // The key was written long before, so the deletion has to win over an older value that
            // may already have left the journal.
            if (i == 500) store.DeleteKey("n10");
        }
        // One byte longer than the journal accepts as a key, so this value has to be kept by
        // another route and in order with its neighbours.
        store.SetInt(new string('k', StoreJournal.MaxKeyBytes + 1), 7);
        store.SetInt("last", 1);
        Assert.True(store.Journal!.PendingBytes > 0, "the last writes should wait in the journal");

        using var recovered = KeyValueStore.Open(StoreCopy.AsTheyStand(_path, _folder.PathOf("copy", "prefs.db")));
        Assert.All(Enumerable.Range(0, 1000).Where(i => i != 10), i => Assert.Equal(i, recovered.GetInt("n" + i, -1)));
        Assert.False(recovered.HasKey("n10"));
        Assert.Equal(7, recovered.GetInt(new string('k', StoreJournal.MaxKeyBytes + 1), 0));
        Assert.Equal(1, recovered.GetInt("last", 0));
        // 1000 numbered keys less n10, plus the long key and "last".
        Assert.Equal(1001, recovered.ReadAll().Count);
        Assert.Empty(Warnings);
    }

    [LinuxFact]
    public void Open_KilledAfterSqliteTookTheWritesButBeforeTheJournalWasFreed_ReadsThemOnce()
    {
        // Gives the database older values, so that the deletions in the journal have something to
        // remove.
        using (var seed = KeyValueStore.Open(_path))
        {
            seed.SetInt("a", 1);
            seed.SetInt("b", 2);
            seed.SetInt("c", 3);
        }
        string? copy = null;
        using (var store = KeyValueStore.Open(_path))
        {
            store.Pending.HoldBackground(true);
            store.SetInt("a", 10);
            store.DeleteKey("b");
            // Clears everything before it, a = 10 included. Only the writes after it remain: c =
            // 30, d = 0.5 and a = 11, which ReadAll returns in key order.
            store.DeleteAll();
            store.SetInt("c", 30);
            store.SetFloat("d", 0.5f);
            store.SetInt("a", 11);
            // The hook copies the files at the moment between SQLite's commit and the freeing of
            // the journal. ReadAll triggers it, because it has to move the pending writes first.
            store.Pending.AfterCommit = () => copy = StoreCopy.AsTheyStand(_path, _folder.PathOf("copy", "prefs.db"));
            store.ReadAll();
            // Dispose may commit again, and the hook would then copy a later state over this one.
            store.Pending.AfterCommit = null;
        }
        StoreEntry[] expected = { new("a", false, 11, 0f), new("c", false, 30, 0f), new("d", true, 0, 0.5f) };

        // SQLite alone already holds the writes, and the journal, nothing of it freed, holds them all again.
        Assert.Equal(0, BitConverter.ToInt64(File.ReadAllBytes(copy + StoreJournal.Suffix), StoreJournal.TailOffset));
        var fileOnly = StoreCopy.AsTheyStand(copy!, _folder.PathOf("file only", "prefs.db"));
        // With the journal gone, the values can only come from the database, which proves the
        // commit was complete.
        File.Delete(fileOnly + StoreJournal.Suffix);
        using (var store = KeyValueStore.Open(fileOnly)) Assert.Equal(expected, store.ReadAll());
        // Here the journal is applied over a database that already has its writes, and the result
        // must be the same.
        using (var recovered = KeyValueStore.Open(copy!)) Assert.Equal(expected, recovered.ReadAll());
        // The open before this one has dealt with the journal, and a further open must change
        // nothing.
        using var reopened = KeyValueStore.Open(copy!);
        Assert.Equal(expected, reopened.ReadAll());
        Assert.Empty(Warnings);
    }

    [LinuxFact]
    public void Dispose_WithWritesPending_MovesThemIntoTheFileAndDeletesTheJournal()
    {
        var store = KeyValueStore.Open(_path);
        store.Pending.HoldBackground(true);
        store.SetInt("coins", 5);
        store.SetFloat("volume", 0.5f);
        // Deleting a key that does not exist must not upset the move into the file.
        store.DeleteKey("never set");
        Assert.True(store.Journal!.PendingBytes > 0);

        store.Dispose();

        // Only the database itself may remain, with neither the journal nor SQLite's own side
        // files beside it.
        Assert.Equal(new[] { _path }, Directory.GetFileSystemEntries(_folder.Root));
        using var reopened = KeyValueStore.Open(_path);
        Assert.Equal(5, reopened.GetInt("coins", 0));
        Assert.Equal(0.5f, reopened.GetFloat("volume", 0f));
    }

    [LinuxFact]
    public void ReadAllAndHasKey_WritesStillPending_SeeThem()
    {
        using (var seed = KeyValueStore.Open(_path))
        {
            seed.SetInt("a", 1);
            seed.SetInt("b", 2);
        }
        using var store = KeyValueStore.Open(_path);
        store.Pending.HoldBackground(true);
        // The file still holds a = 1, so a read that looked only there would find it.
        store.DeleteKey("a");
        store.SetInt("c", 3);

        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        Assert.Equal(new StoreEntry[] { new("b", false, 2, 0f), new("c", false, 3, 0f) }, store.ReadAll());
        // b exists only in the file and d only in the journal, so a pending DeleteAll must hide
        // the first and leave the later write visible.
        store.DeleteAll();
        store.SetInt("d", 4);
        Assert.False(store.HasKey("b"));
        Assert.Equal(new StoreEntry[] { new("d", false, 4, 0f) }, store.ReadAll());
    }

    [LinuxFact]
    public void Open_SameFileTwice_TheSecondWritesStraightToTheFileAndBothValuesLand()
    {
        using (var first = KeyValueStore.Open(_path))
        using (var second = KeyValueStore.Open(_path))
        {
            Assert.NotNull(first.Journal);
            Assert.Null(second.Journal);
            Assert.Contains($"'{_path}' is open in another store", Assert.Single(Warnings));
            // This write goes straight to the file while the one of the first store waits in its
            // journal. They use different keys, so both must be there after closing.
            second.SetInt("b", 2);
            first.SetInt("a", 1);
        }
        using var reopened = KeyValueStore.Open(_path);
        Assert.Equal(1, reopened.GetInt("a", 0));
        Assert.Equal(2, reopened.GetInt("b", 0));
    }

    private static void FlipByte(FileStream file, long offset)
    {
        file.Position = offset;
        var b = file.ReadByte();
        // ReadByte moved the position on by one, so it is set back to overwrite the same byte.
        file.Position = offset;
        // XOR with a value other than zero changes the byte whatever it was.
        file.WriteByte((byte)(b ^ 0x5A));
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // A fixed seed keeps the garbage the same on each run.
        new Random(3).NextBytes(bytes);
        return bytes;
    }
}
