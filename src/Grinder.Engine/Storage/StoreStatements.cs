/*
 * Reads, writes and deletes rows of the saved_values table through commands compiled once in the
 * constructor, so the table must exist before an instance is made. Each call puts its arguments
 * into its command's parameters and runs it. Those parameters keep their values between calls, so
 * two overlapping calls could mix up their keys. Values travel as 32-bit patterns in an integer
 * column, and the kind column tells how to read them.
 */
using Microsoft.Data.Sqlite;

namespace Grinder.Engine.Storage;

/// <summary>
/// The store's statements, prepared once on one connection and reused with new parameter values.
/// Not thread-safe: the owning <see cref="KeyValueStore"/> serialises calls.
/// </summary>
internal sealed class StoreStatements : IDisposable
{
    private readonly SqliteCommand _read;
    private readonly SqliteCommand _exists;
    private readonly SqliteCommand _write;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _all;

    public StoreStatements(SqliteConnection connection)
    {
        _read = Prepare(connection, "SELECT kind, value FROM saved_values WHERE key = $key", Key);
        _exists = Prepare(connection, "SELECT 1 FROM saved_values WHERE key = $key", Key);
        // Parameters are later filled by position, so the order Key, Kind, Value here must match
        // the indexes used in Write.
        _write = Prepare(connection, "INSERT OR REPLACE INTO saved_values (key, kind, value) VALUES ($key, $kind, $value)", Key, Kind, Value);
        _delete = Prepare(connection, "DELETE FROM saved_values WHERE key = $key", Key);
        _deleteAll = Prepare(connection, "DELETE FROM saved_values");
        _all = Prepare(connection, "SELECT key, kind, value FROM saved_values ORDER BY key");
    }

    private static (string, SqliteType) Key => ("$key", SqliteType.Text);

    private static (string, SqliteType) Kind => ("$kind", SqliteType.Integer);

    private static (string, SqliteType) Value => ("$value", SqliteType.Integer);

    /// <summary>The raw kind and value columns saved under the key, as SQLite holds them; false when there is no row.</summary>
    public bool Read(string key, out object? kind, out object? value)
    {
        _read.Parameters[0].Value = key;
        // Disposing the reader on return ends the execution, which leaves the command free for the
        // next call.
        using var reader = _read.ExecuteReader();
        if (!reader.Read())
        {
            kind = value = null;
            return false;
        }
        kind = reader.GetValue(0);
        value = reader.GetValue(1);
        return true;
    }

    public bool Exists(string key)
    {
        _exists.Parameters[0].Value = key;
        // The query yields 1 for a row and no result at all without one, which ExecuteScalar
        // reports as null.
        return _exists.ExecuteScalar() is not null;
    }

    public void Write(string key, ValueKind kind, long value)
    {
        _write.Parameters[0].Value = key;
        _write.Parameters[1].Value = (long)kind;
        _write.Parameters[2].Value = value;
        _write.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        _delete.Parameters[0].Value = key;
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll() => _deleteAll.ExecuteNonQuery();

    /// <summary>Every row, ordered by key.</summary>
    public List<StoreEntry> ReadAll()
    {
        var entries = new List<StoreEntry>();
        using var reader = _all.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            // Rows are mended when the store opens; a row edited since then is read as SQLite converts it.
            var kind = (ValueKind)reader.GetInt64(1);
            // Keeps the low 32 bits instead of throwing: 4294967301 (2^32 + 5) reads as 5.
            var bits = unchecked((int)reader.GetInt64(2));
            // A float's bits are reinterpreted, not converted: 1069547520 under the float kind
            // gives 1.5. Any other kind, even an unknown one, is taken as an integer.
            entries.Add(kind == ValueKind.Float
                ? new StoreEntry(key, true, 0, BitConverter.Int32BitsToSingle(bits))
                : new StoreEntry(key, false, bits, 0f));
        }
        return entries;
    }

    /// <summary>
    /// Releases the commands only; the connection stays open for its owner, as mending at open
    /// relies on.
    /// </summary>
    public void Dispose()
    {
        _read.Dispose();
        _exists.Dispose();
        _write.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _all.Dispose();
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, type) in parameters) command.Parameters.Add(name, type);
        command.Prepare();
        return command;
    }
}
