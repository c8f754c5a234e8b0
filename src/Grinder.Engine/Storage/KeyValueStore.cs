using System.Globalization;
using Grinder.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Grinder.Engine.Storage;

/// <summary>
/// Saved int and float values by string key, with a default for missing keys, kept in one SQLite file.
/// Each value keeps the type it was set with. Reads are strict and mend loudly: a row the file holds in any
/// other form (edited by hand: another kind, a text, a fraction, a 64-bit integer) is saved again in its
/// sound form or removed, and a read with the other type converts the value (leaving the row as it is); each
/// is one warning line naming the key and the value, said once per key while the store is open.
/// <para>
/// Open a store once, at start-up or on first use: <see cref="Open"/> checks the whole file, about a
/// millisecond for a small store (the first open in a process also loads SQLite). After that a Get
/// costs a few microseconds and a Set, committed to the write-ahead log before it returns, about ten.
/// What the store has read or written stays in memory (<see cref="StoreCache"/>; the process that opened
/// the file is its only writer), so a Get of a key already read or set never goes to the file.
/// SQLite runs in WAL mode with <c>synchronous = NORMAL</c>: a Set that has returned survives the process
/// being killed but not a power loss until the log is synced; a background thread copies the log back into
/// the file and syncs both within two seconds of a write (<see cref="StoreCheckpointer"/>), so a power loss
/// costs at most the last two seconds of writes.
/// Meant for the main thread; calls from other threads are safe, as one lock serialises them.
/// </para>
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly StoreStatements _statements;
    private readonly StoreCache _cache = new();
    private readonly StoreCheckpointer? _checkpointer;
    private readonly HashSet<string> _toldKeys = new(StringComparer.Ordinal);
    private bool _disposed;

    private KeyValueStore(string filePath, SqliteConnection connection, bool isInMemory)
    {
        FilePath = filePath;
        IsInMemory = isInMemory;
        _connection = connection;
        _statements = new StoreStatements(connection);
        if (!isInMemory) _checkpointer = new StoreCheckpointer(filePath, _gate);
    }

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// True when no file could be created at <see cref="FilePath"/> and the values live only
    /// until the store is disposed.
    /// </summary>
    public bool IsInMemory { get; }

    /// <summary>Times the background thread has started the log over after copying it back (tests and benchmarks).</summary>
    internal int LogStartsOver => _checkpointer?.StartsOver ?? 0;

    /// <summary>
    /// Opens the store at the path, creating its folder and file when missing. A file that is not a
    /// store is renamed to <c>NAME.corrupt-yyyyMMdd-HHmmss</c> beside it and a fresh store begun;
    /// if no file can be written the store is kept in memory. Both are logged as errors; neither throws.
    /// </summary>
    public static KeyValueStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var fullPath = Path.GetFullPath(filePath);
        var connection = StoreOpener.TryOpenFile(fullPath);
        return connection is null
            ? new KeyValueStore(fullPath, StoreOpener.OpenInMemory(), true)
            : new KeyValueStore(fullPath, connection, false);
    }

    /// <summary>
    /// The int saved under the key, or the default when none is. A float saved there reads as its whole part
    /// (a float past the int range, or not finite, as the default), with a warning.
    /// </summary>
    public int GetInt(string key, int defaultValue)
    {
        lock (_gate)
        {
            if (Read(key) is not { } row) return defaultValue;
            if (row.Kind == ValueKind.Int) return row.Bits;
            var value = StoredConversion.FloatAsInt(row);
            Converted(key, row, value is { } whole ? new StoredRow(ValueKind.Int, whole) : null);
            return value ?? defaultValue;
        }
    }

    /// <summary>
    /// The float saved under the key, or the default when none is. An int saved there reads as that number,
    /// with a warning.
    /// </summary>
    public float GetFloat(string key, float defaultValue)
    {
        lock (_gate)
        {
            if (Read(key) is not { } row) return defaultValue;
            if (row.Kind == ValueKind.Float) return row.FloatValue;
            var value = (float)row.Bits;
            Converted(key, row, new StoredRow(ValueKind.Float, BitConverter.SingleToInt32Bits(value)));
            return value;
        }
    }

    /// <summary>Saves the value, replacing any value of either type under the key; committed before it returns.</summary>
    public void SetInt(string key, int value) => Write(key, ValueKind.Int, value);

    /// <summary>Saves the value's exact 32 bits, replacing any value of either type under the key; committed before it returns.</summary>
    public void SetFloat(string key, float value) => Write(key, ValueKind.Float, BitConverter.SingleToInt32Bits(value));

    /// <summary>True when a value of either type is saved under the key.</summary>
    public bool HasKey(string key)
    {
        StoreKey.Validate(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_cache.TryGet(key, out var row)) return row != null;
            var has = _statements.Exists(key);
            if (!has) _cache.Set(key, null);
            return has;
        }
    }

    /// <summary>Removes the key's value, if any; committed at once.</summary>
    public void DeleteKey(string key)
    {
        StoreKey.Validate(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _statements.Delete(key);
            _cache.Set(key, null);
            Committed();
        }
    }

    /// <summary>Removes every value; committed at once.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _statements.DeleteAll();
            _cache.Emptied();
            Committed();
        }
    }

    /// <summary>Every saved value, ordered by key (ordinal). Reads the whole file: meant for reports and tools, not frames.</summary>
    public IReadOnlyList<StoreEntry> ReadAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _statements.ReadAll();
        }
    }

    /// <summary>Closes the file; afterwards it may be moved or deleted. Calls after this throw.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            // Its connection closes first, so closing ours (the last) copies the log back and removes it.
            _checkpointer?.Dispose();
            _statements.Dispose();
            _connection.Dispose();
            SqliteConnection.ClearPool(_connection);
        }
    }

    private void Committed()
    {
        if (_checkpointer?.Committed() == true) CatchUp();
    }

    // Writes that never paused kept the log from starting over; copy it back here, once (the next write starts it over).
    private void CatchUp()
    {
        try
        {
            StoreCheckpointer.Checkpoint(_connection);
        }
        catch (SqliteException e)
        {
            Log.Warning($"Saved values: a checkpoint of '{FilePath}' failed ({e.Message}); the background one will retry.");
        }
    }

    // Call under the lock. A row that is not sound (edited while the store was open) is mended as at open.
    private StoredRow? Read(string key)
    {
        StoreKey.Validate(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_cache.TryGet(key, out var known)) return known;
        StoredRow? row;
        if (!_statements.Read(key, out var kind, out var value)) row = null;
        else if (StoredRow.IsSound(kind, value)) row = new StoredRow((ValueKind)(long)kind!, (int)(long)value!);
        else
        {
            row = StoreMending.Mend(_statements, FilePath, key, kind, value);
            Committed();
        }
        _cache.Set(key, row);
        return row;
    }

    // Call under the lock: says once per key what a read of the other type made of a row; the row stays as it is.
    private void Converted(string key, StoredRow was, StoredRow? now)
    {
        if (!_toldKeys.Add(key)) return;
        var held = was.Kind == ValueKind.Float && float.IsSubnormal(was.FloatValue)
            ? $"the value {was.Bits.ToString(CultureInfo.InvariantCulture)} saved with the float kind"
            : $"the {StoreMending.KindName(was.Kind)} {was.Text}";
        var wanted = was.Kind == ValueKind.Float ? "an integer" : "a number";
        Log.Warning(now is { } row
            ? $"Saved values: '{key}' in '{FilePath}' holds {held} where {wanted} belongs; it reads as {row.Text}."
            : $"Saved values: '{key}' in '{FilePath}' holds {held} where {wanted} belongs, and no integer is near it; the game's starting value applies.");
    }

    private void Write(string key, ValueKind kind, long value)
    {
        StoreKey.Validate(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (StoreTestHooks.Enabled)
            {
                WriteWatched(key, kind, value);
                return;
            }
            _statements.Write(key, kind, value);
            _cache.Set(key, new StoredRow(kind, (int)value));
            Committed();
        }
    }

    // The same write, numbered for crash tests, which may hold it inside its open transaction.
    private void WriteWatched(string key, ValueKind kind, long value)
    {
        var write = StoreTestHooks.Next();
        if (StoreTestHooks.Holds(write))
        {
            var before = "none";
            foreach (var entry in _statements.ReadAll())
            {
                if (entry.Key == key) before = entry.IsFloat ? Shown(entry.FloatValue) : Shown(entry.IntValue);
            }
            Execute("BEGIN IMMEDIATE");
            _statements.Write(key, kind, value);
            StoreTestHooks.Hold(write, key, Shown(kind, value), before);
            Execute("COMMIT");
        }
        else
        {
            _statements.Write(key, kind, value);
        }
        _cache.Set(key, new StoredRow(kind, (int)value));
        Committed();
        StoreTestHooks.Committed(write, key, Shown(kind, value));
    }

    private static string Shown(ValueKind kind, long value) =>
        kind == ValueKind.Float ? Shown(BitConverter.Int32BitsToSingle((int)value)) : Shown((int)value);

    private static string Shown(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Shown(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
