namespace Grinder.Engine.Storage;

/// <summary>
/// What a store has read or written, kept in memory so a read of a known key never goes to the file (the
/// process that has a store open is its only writer): per key, the saved row, or that nothing is saved.
/// Not thread-safe: the owning store serialises calls.
/// </summary>
internal sealed class StoreCache
{
    private readonly Dictionary<string, StoredRow?> _rows = new(StringComparer.Ordinal);

    // After a delete of every value, a key not listed is known to hold nothing.
    private bool _emptied;

    /// <summary>True when the cache knows the key: <paramref name="row"/> is its saved row, or null when nothing is saved.</summary>
    public bool TryGet(string key, out StoredRow? row)
    {
        if (_rows.TryGetValue(key, out row)) return true;
        row = null;
        return _emptied;
    }

    /// <summary>The key holds this row (read from the file, or just committed), or nothing (null).</summary>
    public void Set(string key, StoredRow? row) => _rows[key] = row;

    /// <summary>Every key now holds nothing (a committed delete of all).</summary>
    public void Emptied()
    {
        _rows.Clear();
        _emptied = true;
    }
}
