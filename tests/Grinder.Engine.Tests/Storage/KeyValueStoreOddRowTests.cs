/*
 * Exercises how KeyValueStore reads rows whose kind or value does not fit, such as text under an
 * integer kind or a kind it does not know. StoreRaw lets a real store create the database, then
 * plants the row through Execute's separate SQLite connection, and the test opens a store over it
 * and reads. What the store reports arrives through a log sink that is registered in the
 * constructor and removed in Dispose. Expected results are the value that can be rescued, or the
 * caller's default when none can.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Grinder.Engine.Tests.Storage;

/// <summary>Rows a file edited by hand may hold: read strictly, mended loudly, said once.</summary>
[Collection("Engine statics")]
public sealed class KeyValueStoreOddRowTests : IDisposable
{
    /// <summary>
    /// Differs from the value each row could yield, so a result of 7 can only be the fallback.
    /// </summary>
    private const int Default = 7;
    private readonly TempFolder _folder = new();
    private readonly RecordingLogSink _sink = new();
    private readonly string _path;

    public KeyValueStoreOddRowTests()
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
    /// The log is shared by the process, so only warnings that mention this test's own folder are
    /// counted.
    /// </summary>
    private string[] Warnings => _sink.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains(_folder.Root)).Select(l => l.Message).ToArray();

    /// <summary>
    /// Kind 1 marks an integer and kind 2 a float held as its bit pattern. A row past the integer
    /// range must give the default and not a wrapped number: cutting 2^40 + 3 to 32 bits would
    /// yield 3.
    /// </summary>
    [Theory]
    [InlineData("1", "21", 21, null)]
    [InlineData("0", "21", 21, "21 saved with the unknown kind 0")]
    [InlineData("3", "21", 21, "21 saved with the unknown kind 3")]
    [InlineData("-1", "21", 21, "21 saved with the unknown kind -1")]
    [InlineData("2", "21", 21, "the value 21 saved with the float kind where an integer belongs")]
    [InlineData("2", "1101529088", 21, "the number 21 where an integer belongs")] // 21f
    [InlineData("1", "'21'", 21, null)] // SQLite itself stores a text that spells a number as the number
    [InlineData("1", "' 21 levels'", Default, "the text ' 21 levels'")]
    [InlineData("1", "'abc'", Default, "the text 'abc'")]
    [InlineData("1", "5.7", 5, "5.7")]
    [InlineData("1", "1099511627779", Default, "1099511627779, past the 32-bit integer range")] // 2^40 + 3
    [InlineData("1", "x'00ff'", Default, "2 bytes of binary data")]
    [InlineData("'one'", "21", 21, "21 saved with the unknown kind 'one'")]
    [InlineData("2", "2143289344", Default, "the number NaN where an integer belongs")] // NaN
    public void GetInt_RowAsStored_ReadsSoundValueAndWarnsOnceNamingKeyAndValue(string kind, string value, int expected, string? warning)
    {
        StoreRaw("CurrentLevelInt", kind, value);

        using (var store = KeyValueStore.Open(_path))
        {
            // Reading twice shows that the second answer is the same and, with the single match
            // below, that the warning is not repeated.
            Assert.Equal(expected, store.GetInt("CurrentLevelInt", Default));
            Assert.Equal(expected, store.GetInt("CurrentLevelInt", Default));
        }

        if (warning is null)
        {
            Assert.Empty(Warnings);
            return;
        }
        var line = Assert.Single(Warnings, w => w.Contains(warning, StringComparison.Ordinal));
        Assert.Contains("'CurrentLevelInt'", line, StringComparison.Ordinal);
        Assert.All(Warnings, w => Assert.Contains("'CurrentLevelInt'", w, StringComparison.Ordinal));
    }

    /// <summary>
    /// The stored number is read by its kind: 1.5 under the float kind stays 1.5, while under the
    /// integer kind it is cut to 1 before it becomes a float. 1e300 does not fit a float, so the
    /// default is returned.
    /// </summary>
    [Theory]
    [InlineData("2", "1075838976", 2.5f, null)] // 2.5f
    [InlineData("1", "500", 500f, "the integer 500 where a number belongs")]
    [InlineData("0", "2.5", 2.5f, "2.5 saved with the unknown kind 0")]
    [InlineData("2", "'1.5'", 1.5f, "1.5")]
    [InlineData("1", "'1.5'", 1f, "1.5")]
    [InlineData("2", "1e300", Default, "1E+300")]
    [InlineData("2", "'lots'", Default, "the text 'lots'")]
    public void GetFloat_RowAsStored_ReadsSoundValueAndWarnsNamingKeyAndValue(string kind, string value, float expected, string? warning)
    {
        StoreRaw("CurrentCurrency", kind, value);

        using (var store = KeyValueStore.Open(_path)) Assert.Equal(expected, store.GetFloat("CurrentCurrency", Default));
        // A second open must give the same answer, so mending the row the first time may not
        // change what it reads as.
        using (var reopened = KeyValueStore.Open(_path)) Assert.Equal(expected, reopened.GetFloat("CurrentCurrency", Default));

        if (warning is null) Assert.Empty(Warnings);
        else Assert.Contains(Warnings, w => w.Contains("'CurrentCurrency'", StringComparison.Ordinal) && w.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void GetInt_RowEditedWhileOpen_IsMendedAtTheRead()
    {
        using (var seed = KeyValueStore.Open(_path)) seed.SetInt("Income", 3);
        // Edited after the open checked the file and before this store first read the key (it keeps what it has read or written).
        using var store = KeyValueStore.Open(_path);
        Execute("UPDATE saved_values SET value = 'nine' WHERE key = 'Income'");

        Assert.Equal(Default, store.GetInt("Income", Default));
        Assert.Contains(Warnings, w => w.Contains("'Income'", StringComparison.Ordinal) && w.Contains("the text 'nine'", StringComparison.Ordinal));
        // The default handed back is not stored: after the failed read the key counts as absent.
        Assert.False(store.HasKey("Income"));
    }

    [Fact]
    public void ReadAll_OddRowsAtOpen_ListsTheirSoundForms()
    {
        StoreRaw("a", "3", "4");
        StoreRaw("b", "1", "'x'");
        StoreRaw("c", "9", "0.5");

        using var store = KeyValueStore.Open(_path);

        // Unknown kinds follow the value's form, so 4 becomes an integer entry and 0.5 a float
        // one. Row b has no number to rescue and is left out.
        Assert.Equal(new[] { new StoreEntry("a", false, 4, 0f), new StoreEntry("c", true, 0, 0.5f) }, store.ReadAll());
    }

    private void StoreRaw(string key, string kind, string value)
    {
        // The store creates the file and its table, and is closed before the raw edit. The seed
        // row is deleted again below, so only the odd rows remain.
        using (var store = KeyValueStore.Open(_path)) store.SetInt("seed", 1);
        // The kind and value are spliced in as SQL literals, not bound, so the test data picks the
        // SQLite type: quoted text, a real or a blob.
        Execute($"INSERT OR REPLACE INTO saved_values (key, kind, value) VALUES ('{key}', {kind}, {value}); DELETE FROM saved_values WHERE key = 'seed'");
    }

    private void Execute(string sql)
    {
        // Without pooling, disposing the connection releases the file, which lets the folder be
        // deleted afterwards.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
