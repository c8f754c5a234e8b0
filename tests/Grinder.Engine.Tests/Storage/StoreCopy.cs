using Grinder.Engine.Storage;

namespace Grinder.Engine.Tests.Storage;

/// <summary>Copies a store's files as they stand on disk: what a process killed at that moment leaves behind.</summary>
internal static class StoreCopy
{
    private static readonly string[] Suffixes = { "", "-wal", StoreJournal.Suffix };

    /// <summary>Copies the store file and those of its side files that exist to <paramref name="copy"/>; returns it.</summary>
    public static string AsTheyStand(string path, string copy)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        foreach (var suffix in Suffixes)
        {
            if (File.Exists(path + suffix)) File.Copy(path + suffix, copy + suffix, overwrite: true);
        }
        return copy;
    }
}
