namespace Grinder.Desktop.Tests.Robustness;

/// <summary>A private copy of the built game (executable, libraries, content) whose files a test may damage.</summary>
public static class AppFolder
{
    public static string Copy()
    {
        var target = GrinderProcess.TempFolder();
        var source = AppContext.BaseDirectory;
        foreach (var path in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, path);
            if (relative.StartsWith("runtimes", StringComparison.Ordinal) && !relative.Contains("linux-x64") && !relative.Contains("win-x64")) continue;
            var to = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(path, to);
        }
        return target;
    }
}
