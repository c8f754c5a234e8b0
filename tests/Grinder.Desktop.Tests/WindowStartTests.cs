using System.Diagnostics;

namespace Grinder.Desktop.Tests;

/// <summary>Starting the window against a real X server, and clicks as a fast mouse or a touchpad tap gives them.</summary>
public class WindowStartTests
{
    [WindowFact]
    public void Window_ThirtyStartsOnAPlainXvfb_NeverCrash()
    {
        if (!PlainXvfb.IsInstalled && Environment.GetEnvironmentVariable("CI") == null) return;
        using var server = PlainXvfb.Start();
        var folder = GrinderProcess.TempFolder();
        try
        {
            var failures = new List<string>();
            for (var i = 0; i < 30; i++)
            {
                var result = GrinderProcess.Run(new[] { "--data-dir", folder, "--scene", "Showcase", "--frames", "2" }, env => env["DISPLAY"] = server.Display, timeoutSeconds: 60);
                if (result.ExitCode != 0) failures.Add($"start {i + 1}: exit {result.ExitCode}: {result.Stderr.Trim()}");
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void Window_DisplayWithoutGlx_ExitsTwoWithOneLine()
    {
        if (!PlainXvfb.IsInstalled && Environment.GetEnvironmentVariable("CI") == null) return;
        using var server = PlainXvfb.Start("-extension", "GLX");
        var folder = GrinderProcess.TempFolder();
        try
        {
            var result = GrinderProcess.Run(new[] { "--data-dir", folder, "--scene", "Showcase", "--frames", "2" }, env => env["DISPLAY"] = server.Display, timeoutSeconds: 60);

            Assert.Equal(2, result.ExitCode);
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("GLX", line);
            Assert.Contains("--headless", line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void Window_XdotoolClickOnPlay_StartsTheLevel()
    {
        var xdotool = PlainXvfb.FindOnPath("xdotool");
        if (xdotool == null && Environment.GetEnvironmentVariable("CI") == null) return;
        Assert.True(xdotool != null, "xdotool is needed for this test (.ci/run installs it)");
        var folder = GrinderProcess.TempFolder();
        var shot = Path.Combine(folder, "after.png");
        try
        {
            using var game = GrinderProcess.Start(new[] { "--fresh", "--data-dir", folder, "--frames", "1200", "--screenshot", shot, "--at-frame", "1195" });
            var window = WaitForWindow(xdotool!, game);
            // PLAY sits at (270, 640) of the 540 x 960 window. Each click is a press and a release about 1 ms
            // apart, between two frames. Clicks go on until the run ends: the loading screen has nothing there,
            // the first click on the menu starts the level, later ones land on the belt.
            while (!game.WaitForExit(300)) Run(xdotool!, "mousemove", "--window", window, "270", "640", "click", "1");

            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}");
            var image = PngImage.Read(shot);
            var (r, g, b) = image.Pixel(270, 640);
            var belt = r < 120 && g < 120;
            var box = r > 180 && g < 200 && b < 150;
            Assert.True(belt || box, $"the level is not playing where PLAY was (pixel {r},{g},{b}: green is PLAY, light blue the loading screen)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string WaitForWindow(string xdotool, Process game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
        {
            var found = Run(xdotool, "search", "--name", "^Grinder$").Trim();
            if (found.Length > 0) return found.Split('\n')[0];
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game window did not appear");
    }

    private static string Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
