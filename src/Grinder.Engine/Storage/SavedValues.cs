namespace Grinder.Engine.Storage;

/// <summary>
/// The two stores a game keeps: <see cref="Preferences"/> (settings) and <see cref="SaveFile"/>
/// (progress), as <c>preferences.db</c> and <c>savefile.db</c> in <see cref="DataFolder"/>, which the host
/// names with <see cref="Configure"/> before the game starts (for example <see cref="UserDataFolder"/>).
/// Each store is opened on its first use (a few milliseconds) and stays open until <see cref="Close"/>
/// or <see cref="Configure"/>. Safe from any thread.
/// </summary>
public static class SavedValues
{
    private const string PreferencesFileName = "preferences.db";
    private const string SaveFileFileName = "savefile.db";

    private static readonly object Gate = new();
    private static string? _dataFolder;
    private static KeyValueStore? _preferences;
    private static KeyValueStore? _saveFile;

    /// <summary>The per-user folder of an application called <paramref name="applicationName"/> (local application data).</summary>
    public static string UserDataFolder(string applicationName)
    {
        ArgumentException.ThrowIfNullOrEmpty(applicationName);
        return Path.GetFullPath(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), applicationName));
    }

    /// <summary>The folder that holds both store files; an exception until <see cref="Configure"/> names it.</summary>
    public static string DataFolder
    {
        get { lock (Gate) return RequireFolder(); }
    }

    /// <summary>The preference store's file in <see cref="DataFolder"/>; it does not exist before the store is first opened.</summary>
    public static string PreferencesFilePath => Path.Combine(DataFolder, PreferencesFileName);

    /// <summary>The preference store; opened on first access.</summary>
    public static KeyValueStore Preferences
    {
        get { lock (Gate) return _preferences ??= KeyValueStore.Open(Path.Combine(RequireFolder(), PreferencesFileName)); }
    }

    /// <summary>The save-file store; opened on first access.</summary>
    public static KeyValueStore SaveFile
    {
        get { lock (Gate) return _saveFile ??= KeyValueStore.Open(Path.Combine(RequireFolder(), SaveFileFileName)); }
    }

    /// <summary>Closes open stores; later accesses open them in the given folder. Called at start-up and by tests.</summary>
    public static void Configure(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        lock (Gate)
        {
            CloseStores();
            _dataFolder = Path.GetFullPath(dataFolder);
            StoreOpener.ForgetToldFolders();
        }
    }

    /// <summary>Closes both stores; the next access opens them again. Called at exit and between tests.</summary>
    public static void Close()
    {
        lock (Gate) CloseStores();
    }

    /// <summary>Closes both stores and deletes their files, so the next access starts empty.</summary>
    public static void DeleteStoreFiles()
    {
        lock (Gate)
        {
            CloseStores();
            StoreFiles.Delete(Path.Combine(RequireFolder(), PreferencesFileName));
            StoreFiles.Delete(Path.Combine(RequireFolder(), SaveFileFileName));
        }
    }

    private static string RequireFolder() =>
        _dataFolder ?? throw new InvalidOperationException("No folder for saved values: the host calls SavedValues.Configure before the game starts.");

    private static void CloseStores()
    {
        _preferences?.Dispose();
        _saveFile?.Dispose();
        _preferences = null;
        _saveFile = null;
    }
}
