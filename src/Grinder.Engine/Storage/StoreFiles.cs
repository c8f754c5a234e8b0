using System.Globalization;

namespace Grinder.Engine.Storage;

/// <summary>
/// The files that make up one store on disk (the database, its SQLite side files and its journal of pending writes),
/// moved aside together when the store is damaged and deleted together for a fresh start.
/// </summary>
internal static class StoreFiles
{
    private static readonly string[] SideSuffixes = { "-wal", "-shm", "-journal", StoreJournal.Suffix };

    /// <summary>
    /// Renames the store (file or folder) and its side files to <c>NAME.corrupt-yyyyMMdd-HHmmss[-n]</c>
    /// beside it, the first free name; returns the new path of the store.
    /// </summary>
    public static string MoveAside(string filePath, DateTime now)
    {
        var aside = FreeAsideName(filePath, now);
        if (Directory.Exists(filePath)) Directory.Move(filePath, aside);
        else File.Move(filePath, aside);
        foreach (var suffix in SideSuffixes)
        {
            if (File.Exists(filePath + suffix)) File.Move(filePath + suffix, aside + suffix);
        }
        return aside;
    }

    /// <summary>Deletes the store file and its side files; missing files are skipped.</summary>
    public static void Delete(string filePath)
    {
        File.Delete(filePath);
        foreach (var suffix in SideSuffixes) File.Delete(filePath + suffix);
    }

    private static string FreeAsideName(string filePath, DateTime now)
    {
        var stem = filePath + ".corrupt-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = stem;
        for (var n = 1; IsTaken(name); n++) name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    private static bool IsTaken(string name) =>
        Path.Exists(name) || SideSuffixes.Any(suffix => Path.Exists(name + suffix));
}
