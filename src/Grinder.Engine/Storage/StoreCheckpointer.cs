using System.Globalization;
using Grinder.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Grinder.Engine.Storage;

/// <summary>
/// A store's background thread, with a connection of its own: it moves the writes pending in the store's journal
/// into SQLite (<see cref="PendingWrites"/>, one transaction per look) and copies SQLite's write-ahead log back into
/// the file (a checkpoint), so a Set on the main thread only stores a record into memory the kernel keeps and never
/// waits for SQLite or a disk. Passive checkpoints never block writers; a kill at any moment leaves journal, log and
/// file consistent. The owning store turns SQLite's own checkpoints off on its connection.
/// <para>
/// Durability: a Set survives the process being killed as soon as it returns (its record is in the page cache of
/// the journal file); it survives a power loss once this thread's checkpoint after it has run. The thread looks at
/// the journal every <see cref="QuietMilliseconds"/> while writes come and every <see cref="IdleMilliseconds"/>
/// otherwise (and at once when the journal is half full). SQLite runs in WAL mode with <c>synchronous = NORMAL</c>,
/// so committing the moved writes syncs nothing; the checkpoint syncs the log (fsync) before copying it back and the
/// file after. It runs once writes have paused for <see cref="QuietMilliseconds"/>, or at most
/// <see cref="MaxDelayMilliseconds"/> after the first moved write not yet checkpointed, so a write is durable within
/// two seconds of its Set and a power loss costs at most the last two seconds of writes. Before each checkpoint the
/// thread syncs the journal's header, so a journal read after a power loss never holds writes older than what the
/// checkpoint made durable. The main thread never syncs.
/// </para>
/// <para>
/// Once a pass has copied the whole log back, the next write starts the log over, and SQLite syncs the log's new
/// header in that write. The thread makes that write itself at once (it rewrites the file's user version with its
/// own value), so that it is not a write of the store's own connection (which writes when the journal is full, when
/// every value is read, and for a store without a journal). The same write cuts a log grown past
/// <see cref="StoreOpener.LogSizeLimitBytes"/> back to that size.
/// </para>
/// <para>
/// A store without a journal (in memory there is no thread; another store has the journal; not Linux) commits each
/// write to SQLite itself and counts it with <see cref="Committed"/>. Its writes let the log grow while they never
/// pause; after <see cref="MaxLogFrames"/> of them without the log starting over, that writer takes one checkpoint
/// itself.
/// </para>
/// </summary>
internal sealed class StoreCheckpointer : IDisposable
{
    /// <summary>Direct writes after which the thread looks at the log at once rather than on the next tick.</summary>
    public const int WritesPerCheckpoint = 1000;

    /// <summary>Direct writes (a log page each) after which the writer checkpoints itself.</summary>
    public const int MaxLogFrames = 50_000;

    /// <summary>Writes after which a checkpoint runs even though writes have not paused.</summary>
    public const int BusyWritesPerCheckpoint = 32 * WritesPerCheckpoint;

    /// <summary>
    /// How long after the first write not yet checkpointed a checkpoint runs even though writes have not paused;
    /// below two seconds by an idle look, the polling tick and room for the pass's own syncs.
    /// </summary>
    public const int MaxDelayMilliseconds = 1000;

    /// <summary>How long the thread sleeps while nothing is pending; it looks at the journal at least this often.</summary>
    public const int IdleMilliseconds = 250;

    /// <summary>How long writes must have paused for a checkpoint to run; also the thread's tick while writes come.</summary>
    public const int QuietMilliseconds = 50;

    private readonly string _filePath;
    private readonly PendingWrites _pending;
    private readonly AutoResetEvent _wake = new(false);
    private readonly SemaphoreSlim _passes = new(1, 1);
    private readonly Thread _thread;
    private SqliteConnection? _connection;
    private StoreStatements? _statements;
    private int _pendingWrites;
    private long _lastWrite;
    private long _firstPendingWrite;
    private volatile bool _stopping;
    private bool _failureLogged;
    private int _completed;
    private int _startsOver;
    private int _startedOver;
    private int _writesSinceStart;
    private bool _writerHoldsPasses;
    private int _nudged;

    /// <summary>Starts the thread for the store at the path, moving the writes pending in <paramref name="pending"/>.</summary>
    public StoreCheckpointer(string filePath, PendingWrites pending)
    {
        _filePath = filePath;
        _pending = pending;
        _thread = new Thread(Run) { IsBackground = true, Name = "Store checkpoints", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Checkpoints the thread has run (tests and benchmarks).</summary>
    public int Completed => Volatile.Read(ref _completed);

    /// <summary>Times the thread has started the log over after a pass (tests and benchmarks).</summary>
    public int StartsOver => Volatile.Read(ref _startsOver);

    /// <summary>
    /// Counts one write the store committed to SQLite itself (call under the store's lock) and wakes the thread once
    /// enough have piled up. True when the writer should checkpoint itself now; the thread's passes are then held off
    /// until the next call, whose write started the log over.
    /// </summary>
    public bool Committed()
    {
        if (_writerHoldsPasses)
        {
            _writerHoldsPasses = false;
            _writesSinceStart = 0;
            _passes.Release();
        }
        var pending = Noted(1);
        if (pending % WritesPerCheckpoint == 0) _wake.Set();
        if (Interlocked.Exchange(ref _startedOver, 0) == 1) _writesSinceStart = 0;
        if (++_writesSinceStart < MaxLogFrames || !_passes.Wait(0)) return false;
        _writerHoldsPasses = true;
        return true;
    }

    /// <summary>Wakes the thread to move the journal's writes now (the journal is filling); at most once per look.</summary>
    public void Nudge()
    {
        if (Interlocked.Exchange(ref _nudged, 1) == 0) _wake.Set();
    }

    /// <summary>
    /// Runs a passive checkpoint on <paramref name="connection"/>: pages in the log, and how many of them are now
    /// in the file. While another checkpoint runs it fails at once (SQLITE_BUSY) rather than waiting for it.
    /// </summary>
    public static (long Log, long Copied) Checkpoint(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        command.CommandTimeout = 0;
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(1), reader.GetInt64(2)) : (0, 0);
    }

    /// <summary>Stops the thread after the look under way; writes still pending stay in the journal for the store to move.</summary>
    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        if (_writerHoldsPasses)
        {
            _writerHoldsPasses = false;
            _passes.Release();
        }
        _thread.Join();
        _wake.Dispose();
        _passes.Dispose();
    }

    // Counts writes committed to SQLite and not yet checkpointed; returns how many are.
    private int Noted(int writes)
    {
        var now = Environment.TickCount64;
        Volatile.Write(ref _lastWrite, now);
        var pending = Interlocked.Add(ref _pendingWrites, writes);
        if (pending == writes) Volatile.Write(ref _firstPendingWrite, now);
        return pending;
    }

    private void Run()
    {
        try
        {
            var wait = IdleMilliseconds;
            while (!_stopping)
            {
                _wake.WaitOne(wait);
                Volatile.Write(ref _nudged, 0);
                if (_stopping) break;
                var moving = MovePending();
                _pending.Journal?.TouchAhead();
                var pending = Volatile.Read(ref _pendingWrites);
                wait = pending == 0 && !moving ? IdleMilliseconds : QuietMilliseconds;
                if (pending == 0 || !CheckpointDue(pending)) continue;
                Interlocked.Exchange(ref _pendingWrites, 0);
                _passes.Wait();
                try
                {
                    if (!_stopping && Pass()) StartOver();
                }
                finally
                {
                    _passes.Release();
                }
            }
        }
        finally
        {
            Close();
        }
    }

    // Moves what the journal holds into SQLite; true when it moved any (more may be coming).
    private bool MovePending()
    {
        if (_pending.Journal is null || _pending.Journal.PendingBytes == 0) return false;
        try
        {
            Connect();
            var moved = _pending.MoveInBackground(_connection!, _statements!);
            if (moved > 0) Noted(moved);
            return moved > 0;
        }
        catch (Exception e) when (IsFailure(e))
        {
            // The journal keeps the writes; the next look (or closing the store) moves them.
            Failed($"could not move pending writes into '{_filePath}' ({e.Message}); will retry");
            return false;
        }
    }

    private bool CheckpointDue(int pending)
    {
        var now = Environment.TickCount64;
        return pending >= BusyWritesPerCheckpoint
            || now - Volatile.Read(ref _lastWrite) >= QuietMilliseconds
            || now - Volatile.Read(ref _firstPendingWrite) >= MaxDelayMilliseconds;
    }

    // True when the pass copied the whole log back, so that the next write starts it over.
    private bool Pass()
    {
        try
        {
            Connect();
            _pending.Journal?.SyncFreedPosition();
            var (log, copied) = Checkpoint(_connection!);
            // A short log has started over lately, which a write does once a checkpoint has caught up with it.
            if (log < 2 * WritesPerCheckpoint) Volatile.Write(ref _startedOver, 1);
            Interlocked.Increment(ref _completed);
            return log > 0 && copied == log;
        }
        catch (Exception e) when (IsFailure(e))
        {
            // The log keeps every write; the next checkpoint (or closing the store) copies it back.
            Noted(1);
            Failed($"a background checkpoint of '{_filePath}' failed ({e.Message}); will retry");
            return false;
        }
    }

    // Makes the write that starts the log over (and syncs its new header) here rather than in a write of the store's.
    private void StartOver()
    {
        lock (_pending.Gate)
        {
            try
            {
                // A write since the pass has started the log over itself, or appended to a log not all copied back.
                if (_stopping || Volatile.Read(ref _pendingWrites) != 0) return;
                var version = (long)StoreSchema.Scalar(_connection!, "PRAGMA user_version")!;
                StoreSchema.Scalar(_connection!, "PRAGMA user_version = " + version.ToString(CultureInfo.InvariantCulture));
                Volatile.Write(ref _startedOver, 1);
                Interlocked.Increment(ref _startsOver);
            }
            catch (Exception e) when (IsFailure(e))
            {
                Failed($"could not start the log of '{_filePath}' over ({e.Message}); the next write will");
            }
        }
    }

    private void Failed(string message)
    {
        if (!_failureLogged) Log.Warning("Saved values: " + message + ".");
        _failureLogged = true;
        Close();
    }

    private static bool IsFailure(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    private void Connect()
    {
        if (_connection != null) return;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _filePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            // A checkpoint under NORMAL syncs the log before copying it back and the file after: the durability promised above.
            StoreSchema.Scalar(connection, "PRAGMA synchronous = NORMAL");
            // The write that starts the log over cuts it back, under the limit of the connection that makes it.
            StoreSchema.Scalar(connection, "PRAGMA journal_size_limit = " + StoreOpener.LogSizeLimitBytes);
            StoreSchema.Scalar(connection, "PRAGMA wal_autocheckpoint = 0");
            _statements = new StoreStatements(connection);
            _connection = connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void Close()
    {
        _statements?.Dispose();
        _connection?.Dispose();
        _statements = null;
        _connection = null;
    }
}
