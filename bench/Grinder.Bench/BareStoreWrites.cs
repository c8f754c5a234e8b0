using System.Diagnostics;
using Grinder.Engine.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;

namespace Grinder.Bench;

/// <summary>
/// What the store's writes cost without the store, on the same file system, timed one call at a time as the
/// store's are: the file system's own writes of a log frame (SQLite writes a frame as two <c>pwrite</c>s, its
/// 24-byte header and the page), a bare Microsoft.Data.Sqlite upsert with the store's pragmas and no
/// checkpoint thread, cache, key checks or lock, and a computation without any system call.
/// </summary>
public static class BareStoreWrites
{
    private const int FrameHeaderBytes = 24;
    private const int WalHeaderBytes = 32;

    /// <summary>Frames appended to a new file one after another, growing it, as a log that never starts over grows.</summary>
    public static long[] Appends(string folder, int writes) => Frames(folder, writes, writes);

    /// <summary>
    /// Frames written over the first ones of a file that already holds them, as a log that starts over writes
    /// (the ring is <see cref="StoreOpener.LogSizeLimitBytes"/> long, what the log keeps when it starts over).
    /// </summary>
    public static long[] Overwrites(string folder, int writes) =>
        Frames(folder, writes, StoreOpener.LogSizeLimitBytes / (FrameHeaderBytes + StoreOpener.PageSizeBytes));

    /// <summary>Upserts of one row each through a prepared command, on a new file in WAL mode with the store's pragmas.</summary>
    public static long[] Upserts(string folder, string[] keys, int writes, Action<Action<int>> warmUp)
    {
        var path = Path.Combine(folder, "bare.db");
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        Execute(connection, "PRAGMA page_size = " + StoreOpener.PageSizeBytes);
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = NORMAL");
        Execute(connection, "PRAGMA wal_autocheckpoint = 0");
        Execute(connection, "PRAGMA journal_size_limit = " + StoreOpener.LogSizeLimitBytes);
        Execute(connection, "CREATE TABLE saved_values (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
        using var upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT OR REPLACE INTO saved_values (key, kind, value) VALUES ($key, $kind, $value)";
        var key = upsert.Parameters.Add("$key", SqliteType.Text);
        var kind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var value = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();
        void Write(int i)
        {
            key.Value = keys[i % keys.Length];
            kind.Value = (long)ValueKind.Float;
            value.Value = (long)BitConverter.SingleToInt32Bits(i * 0.5f);
            upsert.ExecuteNonQuery();
        }
        warmUp(Write);
        var ticks = StoreBench.Time(writes, Write);
        connection.Close();
        SqliteConnection.ClearPool(connection);
        return ticks;
    }

    /// <summary>
    /// A few microseconds of arithmetic and no system call, timed as the writes are: what the machine's own
    /// scheduling (other processes, the CPU taken away for a tick) does to calls of this length.
    /// </summary>
    public static long[] Computations(int writes)
    {
        var state = 0x9E3779B97F4A7C15UL;
        var ticks = StoreBench.Time(writes, _ =>
        {
            for (var k = 0; k < 4096; k++)
            {
                state ^= state << 13;
                state ^= state >> 7;
                state ^= state << 17;
            }
        });
        GC.KeepAlive(state);
        return ticks;
    }

    private static long[] Frames(string folder, int writes, int ringFrames)
    {
        var path = Path.Combine(folder, "bare.log");
        var frameBytes = FrameHeaderBytes + StoreOpener.PageSizeBytes;
        var header = new byte[FrameHeaderBytes];
        var page = new byte[StoreOpener.PageSizeBytes];
        Random.Shared.NextBytes(page);
        try
        {
            using var file = File.OpenHandle(path, FileMode.CreateNew, FileAccess.ReadWrite);
            void Write(int i) => WriteFrame(file, header, page, WalHeaderBytes + (long)(i % ringFrames) * frameBytes);
            // The ring's frames are written once before the timed writes go over them.
            if (ringFrames < writes) StoreBench.Time(ringFrames, Write);
            return StoreBench.Time(writes, Write);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void WriteFrame(SafeFileHandle file, byte[] header, byte[] page, long offset)
    {
        RandomAccess.Write(file, header, offset);
        RandomAccess.Write(file, page, offset + FrameHeaderBytes);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
