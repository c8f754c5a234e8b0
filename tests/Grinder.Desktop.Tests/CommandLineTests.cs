using System.Diagnostics;
using System.Text.Json;
using Grinder.Desktop.Window;

namespace Grinder.Desktop.Tests;

/// <summary>The executable as a person at a terminal meets it.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    public void Help_PrintsTheOptions_EndingWithANewline(string option)
    {
        var result = GrinderProcess.Run(new[] { option });

        Assert.Equal(0, result.ExitCode);
        Assert.StartsWith("Usage: Grinder", result.Stdout);
        Assert.EndsWith("\n", result.Stdout);
        Assert.Equal("", result.Stderr);
    }

    [Fact]
    public void NoDisplayMessage_ShowsHowToRunUnderXvfbFromDotnetRun()
    {
        Assert.Contains("xvfb-run -a dotnet run --project src/Grinder.Desktop", DisplayProbe.NoDisplayMessage);
    }

    [Fact]
    public Task Headless_SigTerm_FinishesTheFrameAndPrintsTheReport() => StopBySigTerm("--headless");

    [WindowFact]
    public Task Window_SigTerm_FinishesTheFrameAndPrintsTheReport() => StopBySigTerm();

    private static async Task StopBySigTerm(params string[] mode)
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Grinder.dll"), "--data-dir", folder, "--report", "json" }.Concat(mode)) info.ArgumentList.Add(a);
            using var game = Process.Start(info)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            // The game loop runs once the game has read its saved values; then the signal comes.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(folder, "preferences.db")) && clock.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
            await Task.Delay(500);
            using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) await kill.WaitForExitAsync();
            Assert.True(game.WaitForExit(30_000), "the game did not stop on SIGTERM");

            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await stderr}");
            var report = JsonDocument.Parse(await stdout).RootElement;
            Assert.True(report.GetProperty("frames").GetInt64() > 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void Window_Start_PrintsAtMostTheOneLineAboutSound()
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            var result = GrinderProcess.Run(new[] { "--data-dir", folder, "--frames", "3" });

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length <= 1, "more than one line on standard error:\n" + result.Stderr);
            Assert.DoesNotContain("ALSA", result.Stderr);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void Window_ScreenshotThatCannotBeWritten_OneLineAndExitTwo()
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            var blocker = Path.Combine(folder, "blocker");
            File.WriteAllText(blocker, "a file where the folder should be");
            var result = GrinderProcess.Run(new[] { "--data-dir", folder, "--scene", "Showcase", "--frames", "5", "--screenshot", Path.Combine(blocker, "shot.png"), "--at-frame", "2", "--report", "json" });

            Assert.Equal(2, result.ExitCode);
            var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("[info]", StringComparison.Ordinal)).ToArray();
            Assert.Contains("could not write the screenshot", Assert.Single(lines));
            Assert.Equal("", result.Stdout);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void Window_SizeLargerThanTheScreen_IsClampedWithOneLine()
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            var result = GrinderProcess.Run(new[] { "--data-dir", folder, "--scene", "Showcase", "--frames", "3", "--size", "9000x9000" });

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            Assert.Contains(result.Stderr.Split('\n'), l => l.Contains("--size 9000x9000 is larger than the screen"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
