/*
 * Checks the plain text store below the data folder: creating folders, reading back, encoding,
 * missing files and absolute paths. Each test points the store at its own TempDataRoot and
 * compares what the store reports with what is really on disk.
 */
using Grinder.Game.Persistence;

namespace Grinder.Game.Tests.Persistence;

public class ResourceDataStoreTests
{
    [Fact]
    public void StoreData_NewNestedPath_CreatesFoldersAndReadsBack()
    {
        using var data = new TempDataRoot();

        ResourceDataStore.StoreData("a/b/notes.txt", "héllo");

        Assert.Equal("héllo", ResourceDataStore.GetData("a/b/notes.txt"));
        Assert.True(ResourceDataStore.Exists("a/b/notes.txt"));
        Assert.Equal(Path.GetDirectoryName(data.DataFile("a/b/notes.txt")), ResourceDataStore.GetDataDirectory("a/b/notes.txt"));
    }

    [Fact]
    public void StoreData_Text_IsUtf8WithoutByteOrderMarkAndReplacesTheOldContent()
    {
        using var data = new TempDataRoot();

        ResourceDataStore.StoreData("f.txt", "a much longer first text");
        // The second text is much shorter than the first, so bytes left over from an overwrite
        // without truncation would show up.
        ResourceDataStore.StoreData("f.txt", "é");

        // These two bytes are "é" in UTF-8; a byte order mark would put three more in front.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(data.DataFile("f.txt")));
    }

    [Fact]
    public void GetData_NoFile_IsEmptyAndCreatesNothing()
    {
        using var data = new TempDataRoot();

        Assert.Equal("", ResourceDataStore.GetData("missing/file.txt"));
        Assert.False(ResourceDataStore.Exists("missing/file.txt"));
        // The root is still empty, so neither reading nor asking created the missing folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data.Root));
    }

    [Fact]
    public void StoreData_AbsolutePath_ReplacesTheDataFolder()
    {
        using var data = new TempDataRoot();
        var outside = Path.Combine(data.Root, "elsewhere", "f.txt");

        // The path is rooted, so it is used as it stands and not placed below the data folder. It
        // still lies inside the temporary root, so disposing removes it.
        ResourceDataStore.StoreData(outside, "x");

        Assert.Equal("x", File.ReadAllText(outside));
    }
}
