/*
 * Covers the static SavedValues, which opens a preferences store and a save-file store on first
 * use inside a configured folder. Each test points it at a fresh folder, and Dispose closes the
 * stores before that folder is deleted.
 */
using Grinder.Engine.Storage;

namespace Grinder.Engine.Tests.Storage;

/// <summary>
/// The state under test is static, so sharing a collection keeps xUnit from running these tests in
/// parallel with others in it.
/// </summary>
[Collection("Engine statics")]
public sealed class SavedValuesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public SavedValuesTests() => SavedValues.Configure(_folder.Root);

    public void Dispose()
    {
        SavedValues.Close();
        _folder.Dispose();
    }

    [Fact]
    public void Stores_FirstAccess_OpenTheirOwnFilesInTheFolder()
    {
        // Configure alone must create no file; the first access does.
        Assert.Empty(Directory.GetFiles(_folder.Root));

        SavedValues.Preferences.SetInt("k", 1);
        SavedValues.SaveFile.SetInt("k", 2);

        Assert.Equal(_folder.PathOf("preferences.db"), SavedValues.Preferences.FilePath);
        Assert.Equal(_folder.PathOf("savefile.db"), SavedValues.SaveFile.FilePath);
        Assert.Equal(1, SavedValues.Preferences.GetInt("k", 0));
        // The same key holds 1 in one store and 2 in the other, so they cannot share a file.
        Assert.Equal(2, SavedValues.SaveFile.GetInt("k", 0));
    }

    [Fact]
    public void Configure_WhileStoresOpen_ClosesThemAndUsesNewFolder()
    {
        var old = SavedValues.Preferences;
        var other = _folder.PathOf("other");

        SavedValues.Configure(other);

        // A reference taken before the folder changed is closed, so callers must fetch the store
        // again.
        Assert.Throws<ObjectDisposedException>(() => old.GetInt("k", 0));
        Assert.Equal(other, SavedValues.DataFolder);
        Assert.Equal(Path.Combine(other, "preferences.db"), SavedValues.Preferences.FilePath);
    }

    [Fact]
    public void Close_ThenAccess_ReopensWithSavedValues()
    {
        SavedValues.SaveFile.SetFloat("best", 12.5f);

        SavedValues.Close();

        Assert.Equal(12.5f, SavedValues.SaveFile.GetFloat("best", 0f));
    }

    [Fact]
    public void DeleteStoreFiles_AfterWrites_RemovesFilesAndStartsEmpty()
    {
        SavedValues.Preferences.SetInt("k", 1);
        SavedValues.SaveFile.SetInt("k", 2);

        SavedValues.DeleteStoreFiles();

        // Must be checked before the reads below, which open the stores again.
        Assert.Empty(Directory.GetFiles(_folder.Root));
        Assert.Equal(0, SavedValues.Preferences.GetInt("k", 0));
        Assert.Equal(0, SavedValues.SaveFile.GetInt("k", 0));
    }
}
