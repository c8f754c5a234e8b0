using Microsoft.Data.Sqlite;

namespace Grinder.Engine.Storage;

/// <summary>
/// Moves a store's pending writes (its <see cref="StoreJournal"/>, when it has one) into SQLite: all of them in one
/// transaction (one statement per key, the last write of each), committed before their journal space is freed, so
/// a process killed at any point between leaves each write in SQLite, in the journal, or in both (and moving it
/// again changes nothing). The store's thread does this in the background; the store itself does it when the
/// journal is full, before reading every value and when closing.
/// <para>
/// One move at a time: <see cref="Gate"/> is held for it, and every other write the store's connections make to the
/// file (a write that does not go through the journal, a row mended while open, the thread's start of a new log)
/// holds it too, so the two connections never wait on each other's write lock.
/// </para>
/// </summary>
internal sealed class PendingWrites
{
    private readonly List<JournalRecord> _records = new();
    private readonly List<JournalRecord> _last = new();
    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);
    private bool _backgroundHeld;

    public PendingWrites(StoreJournal? journal) => Journal = journal;

    /// <summary>The journal the writes are pending in; null for a store that writes straight to SQLite.</summary>
    public StoreJournal? Journal { get; }

    /// <summary>Held for each move and for every other write to the store file.</summary>
    public object Gate { get; } = new();

    /// <summary>Runs after a move has committed and before it frees the journal (tests: the files a kill there leaves).</summary>
    internal Action? AfterCommit { get; set; }

    /// <summary>
    /// Moves every pending write, and <paramref name="extra"/> after them, into SQLite through the connection and its
    /// statements, in one transaction; <paramref name="beforeCommit"/> runs inside it (crash tests). Returns the
    /// writes moved. Throws what SQLite throws, after rolling back: the writes then stay pending.
    /// </summary>
    public int Move(SqliteConnection connection, StoreStatements statements, JournalRecord? extra = null, Action? beforeCommit = null)
    {
        lock (Gate) return MoveHeld(connection, statements, extra, beforeCommit);
    }

    /// <summary>The background thread's move: none while held (<see cref="HoldBackground"/>).</summary>
    public int MoveInBackground(SqliteConnection connection, StoreStatements statements)
    {
        lock (Gate) return _backgroundHeld ? 0 : MoveHeld(connection, statements, null, null);
    }

    /// <summary>Stops (or lets again) the background thread's moves; once this returns none is under way (tests).</summary>
    public void HoldBackground(bool held)
    {
        lock (Gate) _backgroundHeld = held;
    }

    private int MoveHeld(SqliteConnection connection, StoreStatements statements, JournalRecord? extra, Action? beforeCommit)
    {
        _records.Clear();
        var end = Journal?.ReadPending(_records) ?? 0;
        if (extra is { } record) _records.Add(record);
        if (_records.Count == 0) return 0;
        var last = LastOfEach(_records);
        Execute(connection, "BEGIN IMMEDIATE");
        try
        {
            for (var i = last.Count - 1; i >= 0; i--) last[i].ApplyTo(statements);
            beforeCommit?.Invoke();
            Execute(connection, "COMMIT");
        }
        catch
        {
            if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0) Execute(connection, "ROLLBACK");
            throw;
        }
        AfterCommit?.Invoke();
        Journal?.Free(end);
        var moved = _records.Count;
        _records.Clear();
        return moved;
    }

    // In one transaction only the last write of each key counts, and nothing before the last delete of every value:
    // the writes that do, newest first.
    private List<JournalRecord> LastOfEach(List<JournalRecord> records)
    {
        _last.Clear();
        _keys.Clear();
        for (var i = records.Count - 1; i >= 0; i--)
        {
            var record = records[i];
            if (record.Op == JournalOp.DeleteAll)
            {
                _last.Add(record);
                break;
            }
            if (_keys.Add(record.Key)) _last.Add(record);
        }
        return _last;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
