/*
 * Runs the built game as a child process and judges it by what a user or script sees: exit code,
 * stdout, stderr and the screenshot file. The window tests need a display; the rest run headless,
 * stop at a bad command line, or remove the display themselves. Runs that play use a temporary
 * folder with --fresh and, where the outcome matters, a fixed seed, so earlier saves cannot affect
 * them.
 */
using System.Text.Json;
using Grinder.Desktop.Window;

namespace Grinder.Desktop.Tests;

public class ExecutableTests
{
    [WindowFact]
    public void Window_FreshRunWithScreenshot_ExitsZeroAndDrawsAColourfulFrame()
    {
        // Without a display the attribute skips the test unless CI is set, so a failure here means
        // a CI machine lacks one.
        Assert.True(DisplayProbe.IsAvailable(), "CI is set but no display is available: run the tests under xvfb-run -a");
        var folder = GrinderProcess.TempFolder();
        var shot = Path.Combine(folder, "frame600.png");
        try
        {
            // The shot is taken at frame 600 and the run goes on to 900, so exit 0 also covers the
            // frames after the capture.
            var result = GrinderProcess.Run(new[] { "--fresh", "--data-dir", folder, "--frames", "900", "--screenshot", shot, "--at-frame", "600" });

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            var image = PngImage.Read(shot);
            Assert.Equal((540, 960), (image.Width, image.Height));
            // A blank render would still exit 0, so the picture itself is checked: at least 12
            // colours in a central region and 6 in the band that holds the UI.
            Assert.True(image.DistinctColours(0.2, 0.3, 0.8, 0.75) >= 12, "the 3D area is nearly flat");
            Assert.True(image.DistinctColours(0.0, 0.0, 1.0, 0.15) >= 6, "the UI area is nearly flat");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void Window_Autoplay_PlaysTheFirstLevelThroughThePointerAndEarns()
    {
        Assert.True(DisplayProbe.IsAvailable(), "CI is set but no display is available: run the tests under xvfb-run -a");
        var folder = GrinderProcess.TempFolder();
        try
        {
            var result = GrinderProcess.Run(new[] { "--fresh", "--data-dir", folder, "--autoplay", "--seed", "3", "--frames", "900", "--report", "json" });

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            // Parsing the whole of stdout also proves that nothing but the report is printed
            // there.
            using var doc = JsonDocument.Parse(result.Stdout);
            var root = doc.RootElement;
            Assert.Equal("GAME", root.GetProperty("state").GetString());
            // A positive balance shows that the bot's pointer input reached the game, which merely
            // staying in the GAME state would not.
            Assert.True(root.GetProperty("balance").GetDouble() > 0, "the bot earned nothing in the window");
            Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Window_WithoutDisplay_ExitsTwoSuggestingHeadlessOrXvfb()
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            // Both variables are removed from the child's environment only, so the case works the
            // same on a machine that has a display.
            var result = GrinderProcess.Run(new[] { "--data-dir", folder, "--frames", "10" }, env =>
            {
                env.Remove("DISPLAY");
                env.Remove("WAYLAND_DISPLAY");
            });

            Assert.Equal(2, result.ExitCode);
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("--headless", line);
            Assert.Contains("xvfb-run", line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Headless_ReportJson_ExitsZeroWithTheFields()
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            var result = GrinderProcess.Run(new[] { "--headless", "--fresh", "--data-dir", folder, "--frames", "120", "--report", "json", "--seed", "1" });

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            using var doc = JsonDocument.Parse(result.Stdout);
            var root = doc.RootElement;
            Assert.Equal(120, root.GetProperty("frames").GetInt32());
            Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
            foreach (var name in new[] { "sim_ms_mean", "sim_ms_p99", "alloc_bytes_per_frame" }) Assert.True(root.GetProperty(name).GetDouble() >= 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Headless_AutoplayWithLevels_StopsWhenThatManyAttemptsHaveEndedAndReportsEach()
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            // No --frames here: the run has to end by itself once two attempts are over.
            var result = GrinderProcess.Run(new[] { "--headless", "--fresh", "--data-dir", folder, "--autoplay", "--levels", "2", "--report", "json", "--seed", "1" });

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            using var doc = JsonDocument.Parse(result.Stdout);
            var root = doc.RootElement;
            Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
            // An attempt may be passed or lost, so only the sum is fixed; the final state likewise
            // allows either ending.
            Assert.Equal(2, root.GetProperty("levels_passed").GetInt32() + root.GetProperty("levels_lost").GetInt32());
            Assert.Contains(root.GetProperty("state").GetString(), new[] { "LEVELCOMPLETE", "GAMEOVER" });
            var levels = root.GetProperty("levels").EnumerateArray().ToArray();
            Assert.Equal(2, levels.Length);
            Assert.Equal(1, levels[0].GetProperty("level").GetInt32());
            Assert.Equal("Level1", levels[0].GetProperty("scene").GetString());
            Assert.True(levels[0].GetProperty("seconds").GetDouble() > 0);
            var saved = root.GetProperty("saved");
            // The live values must equal what was saved, which shows that progress was stored by
            // the end of the run. Balances are compared to two decimals.
            Assert.Equal(root.GetProperty("balance").GetDouble(), saved.GetProperty("CurrentCurrencyInt").GetDouble(), 2);
            Assert.Equal(root.GetProperty("level").GetInt32(), saved.GetProperty("CurrentLevelInt").GetInt32());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Headless_ReportText_HasReadableLinesForTheGameFields()
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            var result = GrinderProcess.Run(new[] { "--headless", "--fresh", "--data-dir", folder, "--autoplay", "--levels", "1", "--report", "text", "--seed", "1" });

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            var lines = result.Stdout.Split('\n');
            // These compare whole lines, so the two leading spaces of the nested entries are part
            // of the format.
            Assert.Contains("levels_passed: 1", lines);
            Assert.Contains("state: LEVELCOMPLETE", lines);
            Assert.Contains("saved:", lines);
            // Passing level 1 moves the saved level on to 2.
            Assert.Contains("  CurrentLevelInt: 2", lines);
            Assert.Contains("levels: 1", lines);
            // The time taken is not pinned, so the line is matched by its start and by the
            // upgrades part after it.
            Assert.Contains(lines, l => l.StartsWith("  level=1 scene=Level1 result=passed seconds=", StringComparison.Ordinal) && l.Contains(" upgrades=(speed="));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Three kinds of mistake: an unknown option, a value that is not a number, and a well-formed
    /// command naming a scene that does not exist. Each must be refused in the same way.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "zero")]
    [InlineData("--headless", "--scene", "Nowhere")]
    public void BadCommandLine_ExitsTwoWithOneLine(params string[] args)
    {
        var result = GrinderProcess.Run(args.Append("--data-dir").Append(Path.GetTempPath()));

        Assert.Equal(2, result.ExitCode);
        Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Errors belong on stderr; a script reading the report from stdout must get nothing.
        Assert.Equal("", result.Stdout);
    }
}
