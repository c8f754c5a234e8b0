namespace Grinder.Desktop.Launch;

/// <summary>
/// Checks the files a run will write (<c>--record</c>, <c>--report html</c>, <c>--screenshot</c>) before it
/// starts, so a run is never played only to find its output has nowhere to go: the path is not a folder,
/// its folder exists, and a new file can be created there (made and removed at once) or the existing one
/// opened for writing. Devices and pipes (/dev/null, /dev/stdout) are taken as they are.
/// </summary>
public static class OutputPaths
{
    /// <exception cref="LaunchOptionsException">One line naming the output and what is wrong with its path.</exception>
    public static void Check(LaunchOptions options)
    {
        var outputs = new List<(string What, string Path)>();
        if (options.Record != null) outputs.Add(("replay", options.Record));
        if (options.ReportPath != null) outputs.Add(("report", options.ReportPath));
        if (options.ScreenshotPath != null) outputs.Add(("screenshot", options.ScreenshotPath));
        for (var i = 0; i < outputs.Count; i++)
        {
            var (what, path) = outputs[i];
            var full = Check(what, path);
            for (var j = 0; j < i; j++)
            {
                if (string.Equals(full, Path.GetFullPath(outputs[j].Path), StringComparison.Ordinal))
                    throw new LaunchOptionsException($"the {outputs[j].What} and the {what} would both be written to '{path}'");
            }
            if (options.Replay != null && string.Equals(full, Path.GetFullPath(options.Replay), StringComparison.Ordinal))
                throw new LaunchOptionsException($"the {what} would be written over the replay being played, '{path}'");
        }
    }

    private static string Check(string what, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw Refused(what, path, e.Message);
        }
        var kind = FileKinds.Of(full);
        if (kind == FileKind.Folder) throw Refused(what, path, "that is a folder");
        var folder = Path.GetDirectoryName(full);
        var folderKind = string.IsNullOrEmpty(folder) ? FileKind.Folder : FileKinds.Of(folder);
        if (folderKind == FileKind.Missing) throw Refused(what, path, $"the folder '{folder}' does not exist");
        if (folderKind != FileKind.Folder) throw Refused(what, path, $"'{folder}' is not a folder");
        try
        {
            if (kind == FileKind.Missing)
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }
            }
            else if (kind == FileKind.Regular)
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1))
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw Refused(what, path, e.Message);
        }
        return full;
    }

    private static LaunchOptionsException Refused(string what, string path, string why) => new($"cannot write the {what} to '{path}': {why}");
}
