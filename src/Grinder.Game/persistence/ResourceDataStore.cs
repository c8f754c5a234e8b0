using System.Diagnostics.CodeAnalysis;
using System.Text;
using Grinder.Engine.Core;

namespace Grinder.Game.Persistence;

/// <summary>
/// Whole-file text storage below "Assets/Resources/Data/" of <see cref="DataRoot"/>, for editor tooling.
/// Paths are joined, not confined: a <c>filePath</c> that is absolute replaces the folder and one with ".."
/// may leave it, so callers pass only paths they choose themselves. Files are written in UTF-8 without a
/// byte-order mark. Every call touches the disk; nothing is cached.
/// </summary>
public static class ResourceDataStore
{
    private const string DataDirectory = "Assets/Resources/Data/";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static string? _dataRoot;

    static ResourceDataStore() => EngineRuntime.RegisterStaticReset(() => _dataRoot = null);

    /// <summary>The folder the data paths are relative to; set by the host, unset again by a new runtime. Null or unset means the process working directory.</summary>
    [AllowNull]
    public static string DataRoot
    {
        get => _dataRoot ?? Directory.GetCurrentDirectory();
        set => _dataRoot = value;
    }

    /// <summary>Writes <paramref name="data"/> as the whole file, creating missing folders.</summary>
    public static void StoreData(string filePath, string data)
    {
        Directory.CreateDirectory(Path.Combine(DataRoot, DataDirectory));
        var full = GetFilePath(filePath);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(full, data, Utf8NoBom);
    }

    /// <summary>The file's text, or empty when there is no file or no text. Creates nothing.</summary>
    public static string GetData(string filePath)
    {
        var full = GetFilePath(filePath);
        return File.Exists(full) ? File.ReadAllText(full, Utf8NoBom) : "";
    }

    public static bool Exists(string file) => File.Exists(GetFilePath(file));

    /// <summary>The folder part of the file's full path.</summary>
    public static string GetDataDirectory(string filePath) => Path.GetDirectoryName(GetFilePath(filePath)) ?? "";

    private static string GetFilePath(string filePath) => Path.Combine(DataRoot, DataDirectory, filePath);
}
