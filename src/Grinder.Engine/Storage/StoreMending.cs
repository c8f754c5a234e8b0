using Grinder.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Grinder.Engine.Storage;

/// <summary>
/// Mends the rows of a store file that the typed reads could not take as they stand (see
/// <see cref="StoredRow.Interpret"/>): each is saved again in its sound form, or removed when it holds no
/// number, with one warning line naming the key and what it held. Runs once per open, before any read;
/// the query touches only such rows, so a sound file costs one scan of its few rows.
/// </summary>
internal static class StoreMending
{
    private const string OddRows =
        "SELECT key, kind, value FROM saved_values WHERE typeof(kind) <> 'integer' OR kind NOT IN (1, 2) " +
        "OR typeof(value) <> 'integer' OR value NOT BETWEEN -2147483648 AND 2147483647";

    public static void MendAll(SqliteConnection connection, string filePath)
    {
        var odd = new List<(string Key, object? Kind, object? Value)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = OddRows;
            using var reader = command.ExecuteReader();
            while (reader.Read()) odd.Add((reader.GetString(0), reader.GetValue(1), reader.GetValue(2)));
        }
        if (odd.Count == 0) return;
        using var statements = new StoreStatements(connection);
        foreach (var (key, kind, value) in odd) Mend(statements, filePath, key, kind, value);
    }

    /// <summary>Saves the sound form of one odd row (or removes it) and says so; returns what now stands under the key.</summary>
    public static StoredRow? Mend(StoreStatements statements, string filePath, string key, object? kind, object? value)
    {
        var row = StoredRow.Interpret(kind, value);
        var was = StoredRow.Describe(kind, value);
        if (row is { } sound)
        {
            statements.Write(key, sound.Kind, sound.Bits);
            Log.Warning($"Saved values: '{key}' in '{filePath}' held {was}; it is saved as the {KindName(sound.Kind)} {sound.Text} now.");
        }
        else
        {
            statements.Delete(key);
            Log.Warning($"Saved values: '{key}' in '{filePath}' held {was}, which is no number the game can use; it is removed, so the game's starting value applies.");
        }
        return row;
    }

    public static string KindName(ValueKind kind) => kind == ValueKind.Float ? "number" : "integer";
}
