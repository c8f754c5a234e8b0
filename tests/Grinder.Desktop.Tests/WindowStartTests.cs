/*
 * Starts the game as a child process on an X display and judges it by its exit code, its stderr
 * and what its window shows. Two tests bring up their own Xvfb and hand its display to the game
 * through DISPLAY. The click test uses the display the test run already has, because WindowPixels
 * opens the default one. It goes in a fixed order: find the window, wait for the level's menu,
 * click, wait for the menu to go, end the game, then read its report. The waiting helpers poll,
 * and share HangGuard as their limit.
 */
using System.Diagnostics;

namespace Grinder.Desktop.Tests;

/// <summary>Starting the window against a real X server, and clicks as a fast mouse or a touchpad tap gives them.</summary>
public class WindowStartTests
{
    [WindowFact("Xvfb")]
    public void Window_ThirtyStartsOnAPlainXvfb_NeverCrash()
    {
        using var server = PlainXvfb.Start();
        var folder = GrinderProcess.TempFolder();
        try
        {
            // Failures are gathered instead of asserted inside the loop, so one run tells how many
            // of the 30 starts failed and what each wrote to stderr.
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

    [WindowFact("Xvfb")]
    public void Window_DisplayWithoutGlx_ExitsTwoWithOneLine()
    {
        using var server = PlainXvfb.Start("-extension", "GLX");
        var folder = GrinderProcess.TempFolder();
        try
        {
            var result = GrinderProcess.Run(new[] { "--data-dir", folder, "--scene", "Showcase", "--frames", "2" }, env => env["DISPLAY"] = server.Display, timeoutSeconds: 60);

            Assert.Equal(2, result.ExitCode);
            // Dropping empty entries removes the piece after the last newline, so "message\n"
            // counts as one line, while a stack trace gives several and fails here.
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("GLX", line);
            Assert.Contains("--headless", line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact("xdotool")]
    public void Window_XdotoolClickOnPlay_StartsTheLevel()
    {
        var xdotool = PlainXvfb.FindOnPath("xdotool");
        Assert.True(xdotool != null, "xdotool is needed for this test (.ci/run installs it)");
        var folder = GrinderProcess.TempFolder();
        var stdout = new System.Text.StringBuilder();
        using var game = GrinderProcess.Start(new[] { "--fresh", "--data-dir", folder, "--report", "json" }, stdout);
        try
        {
            var window = WaitForWindow(xdotool!, game);
            // The id is kept in two forms: the text goes back to xdotool, the number goes to the
            // pixel reads.
            var id = ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture);
            WaitForLevelMenu(game, id);
            // One click: a press and a release about 1 ms apart, both between two frames.
            Run(xdotool!, "mousemove", "--window", window, "270", "640", "click", "1");
            WaitForPixel(game, id, Play, p => !IsPlayGreen(p), "the click on PLAY closes the menu");
            // SIGTERM, unlike Kill, lets the game close in its own way, and the exit code and the
            // report checked below depend on that.
            Run("kill", "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(game.WaitForExit(HangGuard), "the game did not end on SIGTERM");

            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}");
            // The overload with a time limit can return before redirected output has been handed
            // over; this one also waits for the end of the stream, so the report is whole when it
            // is parsed.
            game.WaitForExit();
            string report;
            lock (stdout) report = stdout.ToString();
            Assert.Equal("GAME", System.Text.Json.JsonDocument.Parse(report).RootElement.GetProperty("state").GetString());
        }
        finally
        {
            // An assertion may have failed while the game was running, so it is ended before its
            // data folder is deleted.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            Directory.Delete(folder, recursive: true);
        }
    }

    // Points of the 540 x 960 window: the middle of PLAY, and of the loading screen's bar.
    internal static readonly (int X, int Y) Play = (270, 640);
    private static readonly (int X, int Y) LoadingBar = (270, 750);

    /// <summary>Only a game that has stopped drawing keeps a test waiting this long.</summary>
    internal static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    /// <summary>
    /// A null pixel gives false. (60, 110, 150) passes; (80, 110, 150) does not, as red must stay
    /// below 80.
    /// </summary>
    private static bool IsLoadingBar((int R, int G, int B)? pixel) => pixel is { } p && p.R < 80 && p.G is > 90 and < 130 && p.B is > 130 and < 170;

    /// <summary>Reads the window's pixel until it passes the test; fails naming what was awaited if the game ends or stops drawing first.</summary>
    /// <summary>Waits for the level's menu: the start scene's first frame shows a menu too; the level's is the one after the loading screen.</summary>
    internal static void WaitForLevelMenu(Process game, ulong window)
    {
        WaitForPixel(game, window, LoadingBar, IsLoadingBar, "the loading screen shows");
        WaitForPixel(game, window, Play, IsPlayGreen, "the level's menu shows PLAY");
    }

    internal static void WaitForPixel(Process game, ulong window, (int X, int Y) at, Func<(int R, int G, int B)?, bool> test, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!test(WindowPixels.Read(window, at.X, at.Y)))
        {
            // The pixel is tested before this, so a game that shows the awaited colour and then
            // ends still passes the wait.
            Assert.False(game.HasExited, $"the game ended before {what}");
            Assert.True(clock.Elapsed < HangGuard, $"not seen in {HangGuard.TotalMinutes} minutes: {what}");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Green must stand out from the other two: (60, 200, 90) passes, white fails on red, and null
    /// gives false.
    /// </summary>
    internal static bool IsPlayGreen((int R, int G, int B)? pixel) => pixel is { } p && p.G > 150 && p.R < 120 && p.B < 180;

    internal static string WaitForWindow(string xdotool, Process game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < HangGuard && !game.HasExited)
        {
            // The pattern is anchored, so a longer title that only contains the word does not
            // match. No match prints nothing, and the loop tries again; several matches print one
            // id per line, and the first is taken.
            var found = Run(xdotool, "search", "--name", "^Grinder$").Trim();
            if (found.Length > 0) return found.Split('\n')[0];
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game window did not appear");
    }

    internal static string Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Reading to the end comes before the wait: a child blocked on a full output pipe would
        // otherwise never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
