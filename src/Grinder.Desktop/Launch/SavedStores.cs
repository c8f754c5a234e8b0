using Grinder.Engine.Storage;

namespace Grinder.Desktop.Launch;

/// <summary>Opens and closes the game's saved-value stores in the data folder; a fresh start deletes them first.</summary>
public static class SavedStores
{
    public static void Open(string folder, bool fresh)
    {
        SavedValues.Configure(folder);
        if (fresh) SavedValues.DeleteStoreFiles();
    }

    public static void Close() => SavedValues.Close();
}
