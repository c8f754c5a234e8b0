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
    /// Opens the preference store, then the save file, on a worker thread (the first open loads SQLite), so that
    /// can overlap other work of the start. Waiting for a task rethrows what its opening threw, as opening the
    /// store on first use would; the save file opens also when the preferences could not.
    /// </summary>
    public static (Task Preferences, Task SaveFile) OpenInBackground()
    {
        var preferences = Task.Run(() =>
        {
            _ = SavedValues.Preferences;
            StartTrace.Mark("preferences opened");
        });
        var saveFile = preferences.ContinueWith(previous =>
        {
            _ = SavedValues.SaveFile;
            StartTrace.Mark("save file opened");
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return (preferences, saveFile);
    }
}
