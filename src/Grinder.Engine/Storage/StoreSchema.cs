using Microsoft.Data.Sqlite;

namespace Grinder.Engine.Storage;

/// <summary>
/// The table layout of a store file: checks an existing file and creates the table in a new one.
/// Called once per open; the integrity check reads the whole file, which is small.
/// </summary>
internal static class StoreSchema
{
    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS saved_values (" +
        "key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID";

    private static readonly (string Name, string Type, long NotNull, long Key)[] Columns =
    {
        ("key", "TEXT", 1, 1),
        ("kind", "INTEGER", 1, 0),
        ("value", "INTEGER", 1, 0),
    };

    /// <summary>True when the file holds no tables at all, as a new or zero-length file does.</summary>
    public static bool IsEmpty(SqliteConnection connection) =>
        Scalar(connection, "SELECT count(*) FROM sqlite_schema") is 0L;

    /// <summary>Throws <see cref="StoreDamagedException"/> unless the file holds an intact store table.</summary>
    public static void Verify(SqliteConnection connection)
    {
        var columns = ReadColumns(connection);
        if (columns.Count == 0) throw new StoreDamagedException("it holds no saved_values table");
        if (!columns.SequenceEqual(Columns)) throw new StoreDamagedException("its saved_values table has another layout");
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok") throw new StoreDamagedException("integrity check failed: " + check);
    }

    public static void Create(SqliteConnection connection) => Execute(connection, CreateTable);

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static List<(string, string, long, long)> ReadColumns(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, upper(type), \"notnull\", pk FROM pragma_table_info('saved_values') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var columns = new List<(string, string, long, long)>();
        while (reader.Read()) columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
        return columns;
    }
}
