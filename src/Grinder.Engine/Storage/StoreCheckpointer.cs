using System.Globalization;
using Grinder.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Grinder.Engine.Storage;

/// <summary>
/// Copies a store's write-ahead log back into its file on a thread of its own, with a connection of its
/// own, so a Set on the main thread only appends to the log and never waits for a checkpoint's disk
/// flushes. Passive checkpoints never block writers; a kill at any moment leaves file and log consistent.
/// The owning store turns SQLite's own checkpoints off on its connection.
/// <para>
/// Durability: the store runs in WAL mode with <c>synchronous = NORMAL</c>, so a commit writes the log but does
/// not sync it; a Set survives the process being killed, not a power loss. A checkpoint syncs the log (fsync)
/// before copying it back and the file after, so each pass makes every write before it durable. A pass runs at
/// most <see cref="MaxDelayMilliseconds"/> after the first write not yet copied back (plus one
/// <see cref="QuietMilliseconds"/> tick and the pass itself), so a power loss costs at most the last two seconds
/// of writes; the main thread never syncs.
/// </para>
/// <para>
/// A checkpoint first flushes the log to disk, and a write into the log meanwhile can wait for that flush
/// (about a millisecond), so checkpoints wait for writes to pause, at most <see cref="MaxDelayMilliseconds"/>
/// after the first write not yet copied back or <see cref="BusyWritesPerCheckpoint"/> writes.
/// </para>
/// <para>
/// Once a pass has copied the whole log back, the next write starts the log over, and SQLite syncs the log's new
/// header in that write. So that this sync is not the main thread's, the thread makes that write itself at once
/// (it rewrites the file's user version with its own value), holding the store's lock for it; a Set arriving then
/// waits for it (about a millisecond), which only a write in that instant after a pause meets. The same write cuts
/// a log grown past <see cref="StoreOpener.LogSizeLimitBytes"/> back to that size, so the writes after it land in
/// space the log already holds rather than growing the file.
/// </para>
/// <para>
/// The log starts over only at a write that finds it all copied back, so writes without a pause let it grow.
/// After <see cref="MaxLogFrames"/> writes without it starting over, the writer takes one checkpoint itself
/// (a short stall that normal play, which pauses between writes, never meets) and keeps the thread's passes
/// off until its next write has started the log over.
/// </para>
/// </summary>
internal sealed class StoreCheckpointer : IDisposable
{
    /// <summary>Writes after which the thread looks at the log at once rather than on the next idle tick.</summary>
    public const int WritesPerCheckpoint = 1000;

    /// <summary>Writes (a log page each) after which the writer checkpoints itself.</summary>
    public const int MaxLogFrames = 50_000;

    /// <summary>Writes after which a checkpoint runs even though writes have not paused.</summary>
    public const int BusyWritesPerCheckpoint = 32 * WritesPerCheckpoint;

    /// <summary>
    /// How long after the first write not yet copied back a checkpoint runs even though writes have not paused;
    /// below two seconds by the polling tick and room for the pass's own syncs.
    /// </summary>
    public const int MaxDelayMilliseconds = 1500;

    /// <summary>How long the thread sleeps while no write is pending; it looks at the writes at least this often.</summary>
    public const int IdleMilliseconds = 1000;

    private const int GateTryMilliseconds = 5;

    /// <summary>How long writes must have paused for a checkpoint to run.</summary>
    public const int QuietMilliseconds = 50;

    private readonly string _filePath;
    private readonly object _storeGate;
    private readonly AutoResetEvent _wake = new(false);
    private readonly SemaphoreSlim _passes = new(1, 1);
    private readonly Thread _thread;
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

    /// <summary>Starts the thread for the store at the path; <paramref name="storeGate"/> is the lock the store's writes hold.</summary>
    public StoreCheckpointer(string filePath, object storeGate)
    {
        _filePath = filePath;
        _storeGate = storeGate;
        _thread = new Thread(Run) { IsBackground = true, Name = "Store checkpoints", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Checkpoints the thread has run (tests and benchmarks).</summary>
    public int Completed => Volatile.Read(ref _completed);

    /// <summary>Times the thread has started the log over after a pass (tests and benchmarks).</summary>
    public int StartsOver => Volatile.Read(ref _startsOver);

    /// <summary>
    /// Counts one committed write (call under the store's lock) and wakes the thread once enough have piled up.
    /// True when the writer should checkpoint itself now; the thread's passes are then held off until the next
    /// call, whose write started the log over.
    /// </summary>
    public bool Committed()
    {
        if (_writerHoldsPasses)
        {
            _writerHoldsPasses = false;
            _writesSinceStart = 0;
            _passes.Release();
        }
        var now = Environment.TickCount64;
        Volatile.Write(ref _lastWrite, now);
        var pending = Interlocked.Increment(ref _pendingWrites);
        if (pending == 1) Volatile.Write(ref _firstPendingWrite, now);
        if (pending % WritesPerCheckpoint == 0) _wake.Set();
        if (Interlocked.Exchange(ref _startedOver, 0) == 1) _writesSinceStart = 0;
        if (++_writesSinceStart < MaxLogFrames || !_passes.Wait(0)) return false;
        _writerHoldsPasses = true;
        return true;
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

    private void Run()
    {
        SqliteConnection? connection = null;
        try
        {
            var wait = IdleMilliseconds;
            while (!_stopping)
            {
                _wake.WaitOne(wait);
                wait = IdleMilliseconds;
                var pending = Volatile.Read(ref _pendingWrites);
                if (_stopping || pending == 0) continue;
                if (!CheckpointDue(pending))
                {
                    wait = QuietMilliseconds;
                    continue;
                }
                Interlocked.Exchange(ref _pendingWrites, 0);
                _passes.Wait();
                try
                {
                    if (!_stopping && Pass(ref connection)) StartOver(ref connection);
                }
                finally
                {
                    _passes.Release();
                }
            }
        }
        finally
        {
            connection?.Dispose();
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
    private bool Pass(ref SqliteConnection? connection)
    {
        try
        {
            connection ??= Open(_filePath);
            var (log, copied) = Checkpoint(connection);
            // A short log has started over lately, which a write does once a checkpoint has caught up with it.
            if (log < 2 * WritesPerCheckpoint) Volatile.Write(ref _startedOver, 1);
            Interlocked.Increment(ref _completed);
            return log > 0 && copied == log;
        }
        catch (Exception e) when (IsFailure(e))
        {
            // The log keeps every write; the next checkpoint (or closing the store) copies it back.
            Failed(ref connection, $"a background checkpoint of '{_filePath}' failed ({e.Message}); will retry");
            return false;
        }
    }

    // Makes the write that starts the log over (and syncs its new header) here rather than in the next Set.
    private void StartOver(ref SqliteConnection? connection)
    {
        if (!EnterStoreGate()) return;
        try
        {
            // A write since the pass has started the log over itself, or appended to a log not all copied back.
            if (Volatile.Read(ref _pendingWrites) != 0) return;
            var version = (long)StoreSchema.Scalar(connection!, "PRAGMA user_version")!;
            StoreSchema.Scalar(connection!, "PRAGMA user_version = " + version.ToString(CultureInfo.InvariantCulture));
            Volatile.Write(ref _startedOver, 1);
            Interlocked.Increment(ref _startsOver);
        }
        catch (Exception e) when (IsFailure(e))
        {
            Failed(ref connection, $"could not start the log of '{_filePath}' over ({e.Message}); the next write will");
        }
        finally
        {
            Monitor.Exit(_storeGate);
        }
    }

    // The store holds its lock while it closes and joins this thread, so waiting gives way to stopping.
    private bool EnterStoreGate()
    {
        while (!Monitor.TryEnter(_storeGate, GateTryMilliseconds))
        {
            if (_stopping) return false;
        }
        if (!_stopping) return true;
        Monitor.Exit(_storeGate);
        return false;
    }

    private void Failed(ref SqliteConnection? connection, string message)
    {
        if (!_failureLogged) Log.Warning("Saved values: " + message + ".");
        _failureLogged = true;
        connection?.Dispose();
        connection = null;
    }

    private static bool IsFailure(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    private static SqliteConnection Open(string filePath)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        connection.Open();
        // A checkpoint under NORMAL syncs the log before copying it back and the file after: the durability promised above.
        StoreSchema.Scalar(connection, "PRAGMA synchronous = NORMAL");
        // The write that starts the log over cuts it back, under the limit of the connection that makes it.
        StoreSchema.Scalar(connection, "PRAGMA journal_size_limit = " + StoreOpener.LogSizeLimitBytes);
        return connection;
    }
}
