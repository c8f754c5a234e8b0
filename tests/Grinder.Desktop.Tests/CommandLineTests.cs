/*
 * Runs the built program as a separate process and judges it by its exit code, its two output
 * streams and the files it leaves. Most cases go through GrinderProcess.Run, which hands back the
 * finished result; StopBySignal starts the process itself, because it must act while the game is
 * still running. Tests that need a data folder make a temporary one and delete it in a finally
 * block, after the process has been waited for on the normal path.
 */
using System.Diagnostics;
using System.Text.Json;
using Grinder.Desktop.Window;

namespace Grinder.Desktop.Tests;

/// <summary>The executable as a person at a terminal meets it.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Help that was asked for is a success: exit code 0, text on standard output and nothing on
    /// standard error.
    /// </summary>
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

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    public Task Headless_Signal_FinishesTheFrameClosesTheStoresAndPrintsTheReport(string signal) => StopBySignal(signal, "--headless");

    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public Task Window_Signal_FinishesTheFrameClosesTheStoresAndPrintsTheReport(string signal) => StopBySignal(signal);

    /// <summary>
    /// Waits until the game reports its first committed write, sends the signal, then checks for
    /// exit code 0, a readable report and closed stores. The mode arguments go at the end of the
    /// command line; with none the game opens its window.
    /// </summary>
    private static async Task StopBySignal(string signal, params string[] mode)
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            // Started through env so the signal has its default disposition in the game even when this test runs
            // where it is ignored (nohup, a background job of a script), which the game would rightly keep.
            var info = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // What comes before dotnet is for env; the rest is the command it runs.
            foreach (var a in new[] { "--default-signal=" + signal, "dotnet", Path.Combine(AppContext.BaseDirectory, "Grinder.dll"), "--data-dir", folder, "--autoplay", "--report", "json" }.Concat(mode)) info.ArgumentList.Add(a);
            // The signal comes once the game has played far enough to save its first slice.
            info.Environment["GRINDER_TEST_WRITE_MARK"] = "1";
            using var game = new Process { StartInfo = info };
            var lines = new List<string>();
            // Completed by the output handler; TrySetResult does not throw if the marker line
            // should come twice.
            var saved = new TaskCompletionSource();
            game.OutputDataReceived += (_, e) =>
            {
                // A null line marks the end of the stream and is not output.
                if (e.Data == null) return;
                // The handler runs on another thread than the test, so the list is locked here and
                // where it is read.
                lock (lines) lines.Add(e.Data);
                if (e.Data.StartsWith("test: write 1 committed", StringComparison.Ordinal)) saved.TrySetResult();
            };
            game.Start();
            game.BeginOutputReadLine();
            // Read from the start, as a child that fills the pipe of standard error would block
            // and never finish.
            var stderr = game.StandardError.ReadToEndAsync();
            // Three things can happen first: the save, an early exit or the time limit. Only the
            // save lets the test go on; the other two get their own messages.
            var first = await Task.WhenAny(saved.Task, game.WaitForExitAsync(), Task.Delay(TimeSpan.FromMinutes(3)));
            Assert.True(first == saved.Task, game.HasExited ? $"the game ended with {game.ExitCode} before saving anything: {await stderr}" : "the game saved nothing in 3 minutes");
            // env replaces itself with the command it runs, so game.Id is the id of the game's own
            // process and the signal reaches it directly.
            using (var kill = Process.Start("kill", new[] { "-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) await kill.WaitForExitAsync();
            Assert.True(game.WaitForExit(120_000), $"the game did not stop on SIG{signal}");
            // The wait with a time limit may return before the last output lines are delivered.
            // This one without a limit also waits for them, and without it the report could be cut
            // short.
            game.WaitForExit();

            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await stderr}");
            string output;
            // The marker lines share standard output with the report and would break the JSON, so
            // they are taken out before parsing.
            lock (lines) output = string.Join("\n", lines.Where(l => !l.StartsWith("test: ", StringComparison.Ordinal)));
            var report = JsonDocument.Parse(output).RootElement;
            Assert.True(report.GetProperty("frames").GetInt64() > 0);
            Assert.True(report.GetProperty("balance").GetDouble() > 0);
            // Closed stores leave no write-ahead log behind.
            Assert.Empty(Directory.GetFiles(folder, "*-wal"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The log file is read only after the process has ended. The information line must be there,
    /// so a quiet standard error cannot come from the line being lost.
    /// </summary>
    [Theory]
    [InlineData("Level2", "Setting test scene to Level2")]
    [InlineData("Runner", "Setting test scene to Runner")]
    public void SceneStart_InformationLinesGoToTheLogFileNotStandardError(string scene, string line)
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            var result = GrinderProcess.Run(new[] { "--headless", "--fresh", "--data-dir", folder, "--scene", scene, "--frames", "5" });

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            Assert.DoesNotContain("[info]", result.Stderr);
            Assert.Contains(line, File.ReadAllText(Path.Combine(folder, "grinder.log")));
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
            // Empty entries are dropped, so the newline that ends a single message does not count
            // as a second line.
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
            // A path below a plain file cannot be created, whatever rights the user has, so the
            // screenshot is sure to fail.
            File.WriteAllText(blocker, "a file where the folder should be");
            var result = GrinderProcess.Run(new[] { "--data-dir", folder, "--scene", "Showcase", "--frames", "5", "--screenshot", Path.Combine(blocker, "shot.png"), "--at-frame", "2", "--report", "json" });

            Assert.Equal(2, result.ExitCode);
            // Information lines are set aside here; what is left must be exactly the one message,
            // which names both the target and the part of the path that blocks it.
            var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("[info]", StringComparison.Ordinal)).ToArray();
            Assert.Equal($"Grinder: cannot write the screenshot to '{Path.Combine(blocker, "shot.png")}': '{blocker}' is not a folder", Assert.Single(lines));
            // A report was asked for, yet a failed run must leave standard output empty.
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

            // Too large a size is no error: the run still ends with 0 and only says so on standard
            // error.
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            Assert.Contains(result.Stderr.Split('\n'), l => l.Contains("--size 9000x9000 is larger than the screen"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
