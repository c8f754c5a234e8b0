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
        var stdout = new System.Text.StringBuilder();
        using var game = GrinderProcess.Start(new[] { "--fresh", "--data-dir", folder, "--report", "json" }, stdout);
        try
        {
            var window = WaitForWindow(xdotool!, game);
            // PLAY sits at (270, 640) of the 540 x 960 window. Wait until it has shown for 1 s (the first frames may
            // flash the menu before the loading screen), then click once: a press and a release about 1 ms apart,
            // both between two frames.
            var id = ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture);
            var clock = Stopwatch.StartNew();
            var greenSince = TimeSpan.MaxValue;
            while (!game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(90))
            {
                if (!IsPlayGreen(WindowPixels.Read(id, 270, 640))) greenSince = TimeSpan.MaxValue;
                else if (greenSince == TimeSpan.MaxValue) greenSince = clock.Elapsed;
                else if (clock.Elapsed - greenSince > TimeSpan.FromSeconds(1)) break;
                Thread.Sleep(50);
            }
            Assert.False(game.HasExited, "the game ended before the menu showed");
            Assert.True(IsPlayGreen(WindowPixels.Read(id, 270, 640)), "the menu did not show within 90 s");
            Run(xdotool!, "mousemove", "--window", window, "270", "640", "click", "1");
            Thread.Sleep(1000);
            Run("kill", "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(game.WaitForExit(60_000), "the game did not end on SIGTERM");

            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}");
            game.WaitForExit();
            string report;
            lock (stdout) report = stdout.ToString();
            Assert.Equal("GAME", System.Text.Json.JsonDocument.Parse(report).RootElement.GetProperty("state").GetString());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool IsPlayGreen((int R, int G, int B)? pixel) => pixel is { } p && p.G > 150 && p.R < 120 && p.B < 180;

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
