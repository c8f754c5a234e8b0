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
/// costs a few microseconds and a Set about one, without a system call.
/// What the store has read or written stays in memory (<see cref="StoreCache"/>; the process that opened
/// the file is its only writer), so a Get of a key already read or set never goes to the file.
/// </para>
/// <para>
/// A Set (and a delete) appends a record to the store's journal, a small file beside it (<c>NAME-pending</c>)
/// mapped into memory (<see cref="StoreJournal"/>): the write survives the process being killed the moment the call
/// returns, as the kernel holds it. A background thread moves the journal's writes into SQLite (WAL mode,
/// <c>synchronous = NORMAL</c>) and checkpoints, syncing the file, within two seconds of a write
/// (<see cref="StoreCheckpointer"/>): a write survives a power loss after that pass, so a power loss costs at most
/// the last two seconds of writes. The main thread never syncs. Opening a store moves any writes a killed process
/// left in its journal into SQLite before anything is read; closing it moves the rest and deletes the journal.
/// When the journal is full the Set moves every pending write and itself into SQLite at once (a transaction, no
/// sync); a store without a journal (in memory, or while another store has this file open) commits each write
/// to SQLite before it returns.
/// Meant for the main thread; calls from other threads are safe, as one lock serialises them.
/// </para>
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly StoreStatements _statements;
    private readonly StoreCache _cache = new();
    private readonly StoreJournal? _journal;
    private readonly PendingWrites _pending;
    private readonly StoreCheckpointer? _checkpointer;
    private readonly HashSet<string> _toldKeys = new(StringComparer.Ordinal);
    private bool _disposed;

    private KeyValueStore(string filePath, SqliteConnection connection, StoreJournal? journal, bool isInMemory)
    {
        FilePath = filePath;
        IsInMemory = isInMemory;
        _connection = connection;
        _statements = new StoreStatements(connection);
        _journal = journal;
        _pending = new PendingWrites(journal);
        if (journal != null) Recover(journal);
        if (!isInMemory) _checkpointer = new StoreCheckpointer(filePath, _pending);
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

    /// <summary>The journal the store's writes wait in for SQLite; null when it writes straight to SQLite (tests).</summary>
    internal StoreJournal? Journal => _journal;

    /// <summary>Where the pending writes are moved into SQLite (tests hold the background moves off).</summary>
    internal PendingWrites Pending => _pending;

    /// <summary>
    /// Opens the store at the path, creating its folder and file when missing. A file that is not a
    /// store is renamed to <c>NAME.corrupt-yyyyMMdd-HHmmss</c> beside it and a fresh store begun;
    /// if no file can be written the store is kept in memory. Both are logged as errors; neither throws.
    /// </summary>
    public static KeyValueStore Open(string filePath) => Open(filePath, StoreJournal.DefaultRingBytes);

    /// <summary>The same with a journal ring of the given size (tests fill a small one).</summary>
    internal static KeyValueStore Open(string filePath, int journalRingBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var fullPath = Path.GetFullPath(filePath);
        var connection = StoreOpener.TryOpenFile(fullPath);
        return connection is null
            ? new KeyValueStore(fullPath, StoreOpener.OpenInMemory(), null, true)
            : new KeyValueStore(fullPath, connection, StoreJournal.TryOpen(fullPath, journalRingBytes), false);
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

    /// <summary>Saves the value, replacing any value of either type under the key; kill-safe when it returns.</summary>
    public void SetInt(string key, int value) => Write(new JournalRecord(JournalOp.Set, key, ValueKind.Int, value));

    /// <summary>Saves the value's exact 32 bits, replacing any value of either type under the key; kill-safe when it returns.</summary>
    public void SetFloat(string key, float value) => Write(new JournalRecord(JournalOp.Set, key, ValueKind.Float, BitConverter.SingleToInt32Bits(value)));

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

    /// <summary>Removes the key's value, if any; kill-safe when it returns.</summary>
    public void DeleteKey(string key) => Write(new JournalRecord(JournalOp.Delete, key, ValueKind.Int, 0));

    /// <summary>Removes every value; kill-safe when it returns.</summary>
    public void DeleteAll() => Write(new JournalRecord(JournalOp.DeleteAll, "", ValueKind.Int, 0));

    /// <summary>
    /// Every saved value, ordered by key (ordinal). Moves the pending writes into SQLite and reads the whole file:
    /// meant for reports and tools, not frames.
    /// </summary>
    public IReadOnlyList<StoreEntry> ReadAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_pending.Move(_connection, _statements) > 0) Committed();
            return _statements.ReadAll();
        }
    }

    /// <summary>
    /// Moves the pending writes into SQLite and closes the file (closing copies SQLite's log back and syncs), then
    /// deletes the journal; afterwards the file may be moved or deleted. Calls after this throw.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            // Its connection closes first, so closing ours (the last) copies the log back and removes it.
            _checkpointer?.Dispose();
            var moved = MoveLastWrites();
            _statements.Dispose();
            _connection.Dispose();
            SqliteConnection.ClearPool(_connection);
            _journal?.Close(deleteFile: moved);
        }
    }

    // Moves into SQLite the writes a killed process left in the journal, before anything is read.
    private void Recover(StoreJournal journal)
    {
        var records = journal.Recover();
        if (records.Count == 0) return;
        try
        {
            _pending.Move(_connection, _statements);
        }
        catch (SqliteException e)
        {
            Log.Warning($"Saved values: {records.Count} writes left in '{journal.FilePath}' could not be copied into '{FilePath}' ({e.Message}); they stay there and the background thread retries.");
            foreach (var record in records) record.ApplyTo(_cache);
        }
    }

    // False when the journal still holds writes SQLite could not take; it is kept for the next open.
    private bool MoveLastWrites()
    {
        if (_journal is null) return true;
        try
        {
            _pending.Move(_connection, _statements);
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error($"Saved values: the last writes could not be copied into '{FilePath}' ({e.Message}); they are kept in '{_journal.FilePath}' and copied in when the store is next opened.");
            return false;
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
            // Not cached, so no write of this key is pending: mending it in the file directly keeps the order.
            lock (_pending.Gate) row = StoreMending.Mend(_statements, FilePath, key, kind, value);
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

    private void Write(JournalRecord record)
    {
        StoreKey.Validate(record.Key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (StoreTestHooks.Enabled && record.Op == JournalOp.Set) WriteWatched(record);
            else if (_journal?.TryAppend(record) == true) Appended();
            else WriteThrough(record);
            record.ApplyTo(_cache);
        }
    }

    private void Appended()
    {
        if (_journal!.IsHalfFull) _checkpointer?.Nudge();
    }

    // The journal is full, the key too long for it, or there is none: every pending write and this one go into SQLite now.
    private void WriteThrough(JournalRecord record, Action? beforeCommit = null)
    {
        _pending.Move(_connection, _statements, record, beforeCommit);
        Committed();
    }

    // The same write, numbered for crash tests, which may hold it before it is whole (in the journal) or inside its open transaction.
    private void WriteWatched(JournalRecord record)
    {
        var write = StoreTestHooks.Next();
        var shown = Shown(record.Kind, record.Value);
        if (StoreTestHooks.Holds(write))
        {
            var before = Read(record.Key)?.Text ?? "none";
            void Hold() => StoreTestHooks.Hold(write, record.Key, shown, before);
            if (_journal?.TryStage(record) == true)
            {
                Hold();
                _journal.CommitStaged();
                Appended();
            }
            else
            {
                WriteThrough(record, Hold);
            }
        }
        else if (_journal?.TryAppend(record) == true)
        {
            Appended();
        }
        else
        {
            WriteThrough(record);
        }
        StoreTestHooks.Committed(write, record.Key, shown);
    }

    private static string Shown(ValueKind kind, int value) =>
        kind == ValueKind.Float ? BitConverter.Int32BitsToSingle(value).ToString("R", CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
}
