namespace Grinder.Desktop.Launch;

/// <summary>
/// Opens and closes the game's saved-value stores in the data folder. The store classes
/// (Grinder.Engine.Storage.SavedValues) belong to another part of the engine; this is the one place the
/// executable calls them: Configure(folder), then DeleteStoreFiles() for a fresh start, and Close() on exit.
/// </summary>
public static class SavedStores
{
    public static void Open(string folder, bool fresh)
    {
        // Connect here: SavedValues.Configure(folder); if (fresh) SavedValues.DeleteStoreFiles();
        _ = folder;
        _ = fresh;
    }

    public static void Close()
    {
        // Connect here: SavedValues.Close();
    }
}
