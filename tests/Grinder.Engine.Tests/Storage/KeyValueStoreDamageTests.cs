/*
 * Opens key-value stores on files that are damaged, foreign, empty or impossible to create, and
 * checks what is kept, what is logged and whether values still work. Damage prepares the bad file,
 * KeyValueStore.Open reacts to it, and AsideEntries and Errors show the outcome on disk and in the
 * log. Each test has its own temporary folder, while the log sink is registered in the static Log
 * and has to be removed again in Dispose.
 */
using System.Text.RegularExpressions;
using Grinder.Engine.Core;
using Grinder.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Grinder.Engine.Tests.Storage;

[Collection("Engine statics")]
public sealed class KeyValueStoreDamageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLogSink _sink = new();
    private readonly string _path;

    public KeyValueStoreDamageTests()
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
    /// The log is shared by the whole process, so only errors that name this test's folder count.
    /// </summary>
    private IEnumerable<string> Errors => _sink.Errors.Where(e => e.Contains(_folder.Root));

    [Theory]
    [InlineData("random bytes")]
    [InlineData("truncated store")]
    [InlineData("folder")]
    [InlineData("foreign tables")]
    [InlineData("other table layout")]
    public void Open_DamagedFile_MovesItAsideAndStartsFresh(string damage)
    {
        Damage(_path, damage);
        // Must be taken before Open, which moves the file away.
        var original = Snapshot(_path);

        // The store is closed before the folder is examined, so that its writes are in the file
        // and the reopen below reads them from disk.
        using (var store = KeyValueStore.Open(_path))
        {
            store.SetInt("k", 5);
            // An in-memory fallback would also return the value 5, so this makes sure a real file
            // replaced the damaged one.
            Assert.False(store.IsInMemory);
        }

        var aside = Assert.Single(AsideEntries());
        Assert.Equal(original, Snapshot(aside));
        var error = Assert.Single(Errors);
        Assert.Contains($"'{_path}'", error);
        Assert.Contains($"'{aside}'", error);
        using var reopened = KeyValueStore.Open(_path);
        Assert.Equal(5, reopened.GetInt("k", 0));
        // Still the one error from the first open: the fresh file is accepted and nothing more is
        // moved.
        Assert.Single(Errors);
    }

    [Fact]
    public void Open_DamagedFileWithSideFiles_MovesThemAlong()
    {
        Damage(_path, "random bytes");
        // SQLite finds these files by name next to the database. Left behind, they would be taken
        // for those of the fresh store.
        File.WriteAllBytes(_path + "-wal", [1, 2, 3]);
        File.WriteAllBytes(_path + "-shm", [4, 5]);

        using var store = KeyValueStore.Open(_path);
        store.SetInt("k", 1);

        var aside = Assert.Single(AsideEntries());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(aside + "-wal"));
        Assert.True(File.Exists(aside + "-shm")); // a scratch index SQLite rewrites; its bytes do not matter
        Assert.Equal(1, store.GetInt("k", 0));
    }

    [Fact]
    public void Open_ZeroLengthFile_StartsFreshWithoutError()
    {
        // SQLite treats a zero-length file as a new, empty database, so there is nothing to rescue
        // or report.
        File.WriteAllBytes(_path, []);

        using var store = KeyValueStore.Open(_path);
        store.SetFloat("k", 1f);

        Assert.Equal(1f, store.GetFloat("k", 0f));
        Assert.Empty(Errors);
        Assert.Empty(AsideEntries());
    }

    [Fact]
    public void Open_FolderCannotBeCreated_KeepsValuesInMemory()
    {
        // A file in place of the parent folder makes creating that folder fail on any platform,
        // without relying on permissions.
        var blocker = _folder.PathOf("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = Path.Combine(blocker, "prefs.db");

        using var store = KeyValueStore.Open(path);
        store.SetInt("k", 3);

        Assert.True(store.IsInMemory);
        Assert.Equal(3, store.GetInt("k", 0));
        Assert.Contains($"'{path}'", Assert.Single(Errors));
        // The file in the way must come through untouched.
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void Open_TwoStoresInAFolderThatCannotBeWritten_SayOnceThatProgressWillNotBeKept()
    {
        var blocker = _folder.PathOf("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");

        using var first = KeyValueStore.Open(Path.Combine(blocker, "prefs.db"));
        using var second = KeyValueStore.Open(Path.Combine(blocker, "save.db"));

        Assert.True(first.IsInMemory && second.IsInMemory);
        // Two stores fail in the same folder, but Single accepts only one error between them.
        Assert.Contains("progress will not be kept", Assert.Single(Errors));
    }

    // The moved-aside store itself, without its side files.
    private IEnumerable<string> AsideEntries() =>
        Directory.GetFileSystemEntries(_folder.Root, "prefs.db.corrupt-*")
            .Where(e => Regex.IsMatch(e, @"prefs\.db\.corrupt-\d{8}-\d{6}(-\d+)?$"));

    /// <summary>
    /// Makes the bad entry at path for a named case. The two table cases are valid SQLite
    /// databases, so they can only be told apart by their tables and columns, not by a failing
    /// open. An unknown name throws, so a mistyped case cannot pass unnoticed.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "random bytes":
                File.WriteAllBytes(path, RandomBytes(8192));
                break;
            case "truncated store":
                WriteTruncatedStore(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "note.txt"), "kept");
                break;
            case "foreign tables":
                WriteDatabase(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)");
                break;
            case "other table layout":
                WriteDatabase(path, "CREATE TABLE saved_values (key TEXT PRIMARY KEY, value REAL)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    private static void WriteTruncatedStore(string path)
    {
        // A thousand keys spread the data over many pages. The store must be closed before the
        // cut, which then leaves the start of the file whole and the later pages missing.
        using (var store = KeyValueStore.Open(path))
        {
            for (var i = 0; i < 1000; i++) store.SetInt("key number " + i, i);
        }
        using var file = new FileStream(path, FileMode.Open);
        file.SetLength(file.Length / 2);
    }

    private static void WriteDatabase(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file. A pooled one would
        // keep a handle on it while the store tries to move it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A folder has no bytes of its own, so the note that Damage put inside stands for it.
    /// </summary>
    private static byte[] Snapshot(string path) =>
        Directory.Exists(path) ? File.ReadAllBytes(Path.Combine(path, "note.txt")) : File.ReadAllBytes(path);
}
