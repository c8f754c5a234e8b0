namespace Grinder.Engine.Content;

/// <summary>
/// The JSON files of one content folder by id: the path below the folder without ".json", with '/'
/// between folders. Ids are only ever looked up here, so no id can name a file outside the folder.
/// </summary>
internal sealed class ContentFiles
{
    private readonly Dictionary<string, string> _byId;

    public ContentFiles(string root, string folder, string display, bool recursive)
    {
        Display = display + "/" + folder;
        var directory = Path.Combine(root, folder);
        _byId = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(directory))
        {
            var option = recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
            foreach (var file in Directory.EnumerateFiles(directory, "*.json", option))
            {
                var relative = Path.GetRelativePath(directory, file).Replace(Path.DirectorySeparatorChar, '/');
                _byId[relative[..^".json".Length]] = file;
            }
        }
        Ids = _byId.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();
    }

    /// <summary>The folder as messages show it, e.g. "content/scenes".</summary>
    public string Display { get; }

    public IReadOnlyList<string> Ids { get; }

    public bool Contains(string id) => _byId.ContainsKey(id);

    /// <summary>The full path of a file and how messages show it; false for an unknown id.</summary>
    public bool TryGet(string id, out string fullPath, out string display)
    {
        display = Display + "/" + id + ".json";
        return _byId.TryGetValue(id, out fullPath!);
    }

    /// <summary>An id that differs only in case, for "did you mean" hints.</summary>
    public string? Suggest(string id) => Ids.FirstOrDefault(k => string.Equals(k, id, StringComparison.OrdinalIgnoreCase));
}
