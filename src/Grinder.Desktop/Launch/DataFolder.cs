namespace Grinder.Desktop.Launch;

/// <summary>Where saved values live: <c>--data-dir</c>, else the user's local application data folder/Grinder.</summary>
public static class DataFolder
{
    public static string Resolve(LaunchOptions options)
    {
        var folder = options.DataDir ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Grinder");
        return Path.GetFullPath(folder);
    }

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
