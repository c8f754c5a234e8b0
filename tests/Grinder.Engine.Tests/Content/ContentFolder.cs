/*
 * Writes scene, template and asset JSON under a unique temporary directory and opens a
 * ContentLibrary on it. The writing methods return the folder itself, so a test can chain its
 * files in one expression.
 */
using Grinder.Engine.Content;

namespace Grinder.Engine.Tests.Content;

/// <summary>A content root in a temporary folder, deleted on dispose.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        // The GUID makes the parent directory unique, so tests running side by side never share
        // files.
        Root = Path.Combine(Path.GetTempPath(), "grinder-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ContentFolder Scene(string name, string json) => Write("scenes/" + name + ".json", json);

    public ContentFolder Template(string id, string json) => Write("templates/" + id + ".json", json);

    public ContentFolder Asset(string id, string json) => Write("data/" + id + ".json", json);

    public ContentFolder Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public ContentLibrary Open(Func<string, int>? layers = null) => new(Root, layers);

    /// <summary>
    /// Removes the GUID-named parent rather than Root alone, which would leave an empty directory
    /// behind.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true);
}
