using System.Diagnostics;

namespace Grinder.Bench;

/// <summary>Pictures of the screen for the window bench's side-by-side check, taken with ImageMagick's <c>import</c>.</summary>
public static class WindowShot
{
    /// <summary>Seconds into a run (of play, for the game) when the picture is taken.</summary>
    public const double After = 2.5;

    /// <summary>Writes the whole screen to <paramref name="path"/> and waits for it; a failure is said on stderr.</summary>
    public static void Take(string path)
    {
        try
        {
            using var import = Process.Start(new ProcessStartInfo("import", new[] { "-window", "root", path }) { UseShellExecute = false });
            if (import == null) throw new InvalidOperationException("import did not start");
            import.WaitForExit();
            if (import.ExitCode != 0) Console.Error.WriteLine($"window: import ended with exit code {import.ExitCode} for '{path}'");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"window: could not take '{path}' ({e.Message})");
        }
    }
}
