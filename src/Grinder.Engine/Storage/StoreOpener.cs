using Grinder.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Grinder.Engine.Storage;

/// <summary>
/// Opens the SQLite connection behind a <see cref="KeyValueStore"/>. A damaged file is moved aside
/// and a fresh one started; when no file can be written at all the store lives in memory.
/// Never throws for the state of the disk; every such event is one error line in the log.
/// </summary>
internal static class StoreOpener
{
    /// <summary>Bytes the write-ahead log keeps when it starts over: room for about 500 writes without growing the file.</summary>
    public const int LogSizeLimitBytes = 512 * 1024;

    /// <summary>
    /// Page size of a new store file. Each Set writes one page to the log; at a quarter of a file-system page the
    /// log reaches into a fresh one only every fourth write, and a page still holds a few dozen values. A file made
    /// with another size keeps it.
    /// </summary>
    public const int PageSizeBytes = 1024;

    private static readonly HashSet<string> ToldFolders = new(StringComparer.Ordinal);

    /// <summary>Returns a ready connection on the file, or null after logging why there is none.</summary>
    public static SqliteConnection? TryOpenFile(string filePath)
    {
        try
        {
            return OpenFile(filePath);
        }
        catch (StoreDamagedException damage)
        {
            if (!TryMoveAside(filePath, damage.Message)) return null;
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            LogNoFile(filePath, e);
            return null;
        }
        return TryOpenFresh(filePath);
    }

    /// <summary>A connection on a private in-memory database with the store table.</summary>
    public static SqliteConnection OpenInMemory()
    {
        var connection = Connect(":memory:");
        StoreSchema.Create(connection);
        return connection;
    }

    private static SqliteConnection? TryOpenFresh(string filePath)
    {
        try
        {
            return OpenFile(filePath);
        }
        catch (Exception e) when (e is StoreDamagedException || IsDiskFailure(e))
        {
            LogNoFile(filePath, e);
            return null;
        }
    }

    private static SqliteConnection OpenFile(string filePath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        if (Directory.Exists(filePath)) throw new StoreDamagedException("a folder stands in its place");
        if (File.Exists(filePath)) Check(filePath);
        var connection = new SqliteConnection(ConnectionString(filePath, SqliteOpenMode.ReadWriteCreate));
        try
        {
            AsDamage(() => Prepare(connection));
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Read-only, so that closing it leaves a damaged file and its side files as they were.
    private static void Check(string filePath) => AsDamage(() =>
    {
        using var connection = new SqliteConnection(ConnectionString(filePath, SqliteOpenMode.ReadOnly));
        connection.Open();
        if (!StoreSchema.IsEmpty(connection)) StoreSchema.Verify(connection);
    });

    private static void Prepare(SqliteConnection connection)
    {
        connection.Open();
        // Takes effect only in a file that has no pages yet; it must come before the mode, which writes the first.
        StoreSchema.Scalar(connection, "PRAGMA page_size = " + PageSizeBytes);
        StoreSchema.Scalar(connection, "PRAGMA journal_mode = WAL");
        StoreSchema.Scalar(connection, "PRAGMA synchronous = NORMAL");
        // Checkpoints run on the store's checkpoint thread, not inside a commit.
        StoreSchema.Scalar(connection, "PRAGMA wal_autocheckpoint = 0");
        // A log that grew during a burst of writes is cut back to this when it starts over, so it stays small.
        StoreSchema.Scalar(connection, "PRAGMA journal_size_limit = " + LogSizeLimitBytes);
        StoreSchema.Create(connection);
        StoreMending.MendAll(connection, connection.DataSource);
    }

    private static void AsDamage(Action action)
    {
        try
        {
            action();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB)
        {
            throw new StoreDamagedException(e.Message.TrimEnd('.'), e);
        }
    }

    private static bool TryMoveAside(string filePath, string reason)
    {
        try
        {
            var aside = StoreFiles.MoveAside(filePath, DateTime.Now);
            Log.Error($"Saved values: '{filePath}' could not be opened as a store ({reason}); moved it to '{aside}' and started a fresh store.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved values: '{filePath}' could not be opened as a store ({reason}) nor moved aside ({e.Message}); keeping values in memory for this session.");
            return false;
        }
    }

    // Both stores of a read-only folder fail alike: the player is told once per folder.
    private static void LogNoFile(string filePath, Exception e)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath)) ?? filePath;
        lock (ToldFolders)
        {
            if (!ToldFolders.Add(folder)) return;
        }
        Log.Error($"Saved values: could not create a store at '{filePath}' ({e.Message}); values are kept in memory only, so progress will not be kept after this session.");
    }

    /// <summary>Lets the next store that cannot be written tell it again, in any folder.</summary>
    public static void ForgetToldFolders()
    {
        lock (ToldFolders) ToldFolders.Clear();
    }

    private static bool IsDiskFailure(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    private static SqliteConnection Connect(string dataSource)
    {
        var connection = new SqliteConnection(ConnectionString(dataSource, SqliteOpenMode.ReadWriteCreate));
        connection.Open();
        return connection;
    }

    private static string ConnectionString(string dataSource, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = mode,
        Pooling = false,
    }.ToString();
}
