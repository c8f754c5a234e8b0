using Grinder.Engine.Storage;

namespace Grinder.Desktop.Launch;

/// <summary>Where saved values live: <c>--data-dir</c>, else the user's local application data folder/Grinder.</summary>
public static class DataFolder
{
    /// <summary>The name of the per-user folder.</summary>
    public const string ApplicationName = "Grinder";

    public static string Resolve(LaunchOptions options) =>
        options.DataDir != null ? Path.GetFullPath(options.DataDir) : SavedValues.UserDataFolder(ApplicationName);

    /// <summary>Creates the folder; a clear <see cref="LaunchOptionsException"/> when that is impossible.</summary>
    public static string Prepare(LaunchOptions options)
    {
        var folder = Resolve(options);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new LaunchOptionsException($"cannot use data folder '{folder}': {e.Message}");
        }
        return folder;
    }
}
