using Grinder.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Grinder.Engine.Storage;

/// <summary>
/// Copies a store's write-ahead log back into its file on a thread of its own, with a connection of its
/// own, so a Set on the main thread only appends to the log and never waits for a checkpoint's disk
/// flushes. Passive checkpoints never block writers; a kill at any moment leaves file and log consistent.
/// The owning store turns SQLite's own checkpoints off on its connection.
/// </summary>
internal sealed class StoreCheckpointer : IDisposable
{
    /// <summary>Writes after which a checkpoint is due at once rather than on the next idle tick.</summary>
    public const int WritesPerCheckpoint = 1000;

    private const int IdleMilliseconds = 1000;

    private readonly string _filePath;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private int _pendingWrites;
    private volatile bool _stopping;
    private bool _failureLogged;
    private int _completed;

    public StoreCheckpointer(string filePath)
    {
        _filePath = filePath;
        _thread = new Thread(Run) { IsBackground = true, Name = "Store checkpoints", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Checkpoints that ran to the end (tests and benchmarks).</summary>
    public int Completed => Volatile.Read(ref _completed);

    /// <summary>Counts one committed write; wakes the thread once enough have piled up.</summary>
    public void NoteWrite()
    {
        if (Interlocked.Increment(ref _pendingWrites) == WritesPerCheckpoint) _wake.Set();
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        try
        {
            while (!_stopping)
            {
                _wake.WaitOne(IdleMilliseconds);
                if (_stopping || Volatile.Read(ref _pendingWrites) == 0) continue;
                Interlocked.Exchange(ref _pendingWrites, 0);
                try
                {
                    connection ??= Open(_filePath);
                    StoreSchema.Scalar(connection, "PRAGMA wal_checkpoint(PASSIVE)");
                    Interlocked.Increment(ref _completed);
                }
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
                {
                    // The log keeps every write; the next checkpoint (or closing the store) copies it back.
                    if (!_failureLogged) Log.Warning($"Saved values: a background checkpoint of '{_filePath}' failed ({e.Message}); will retry.");
                    _failureLogged = true;
                    connection?.Dispose();
                    connection = null;
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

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
        return connection;
    }
}
