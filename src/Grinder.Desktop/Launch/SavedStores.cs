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

    /// <summary>
    /// Opens both stores on a worker thread (the first open loads SQLite), so that can overlap other work of the
    /// start; waiting for the task rethrows what the opening threw, as opening them on first use would.
    /// </summary>
    public static Task OpenInBackground() => Task.Run(() =>
    {
        StartTrace.Mark("stores begin");
        _ = SavedValues.Preferences;
        StartTrace.Mark("preferences opened");
        _ = SavedValues.SaveFile;
        StartTrace.Mark("save file opened");
    });
}
