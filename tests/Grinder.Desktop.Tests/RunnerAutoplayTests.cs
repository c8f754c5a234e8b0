/*
 * Runs the runner scene in a separate process for 3600 frames, with and without the bot, and reads
 * the final state from the JSON report. Seed, frame count and scene are the same in both cases, so
 * the --autoplay switch alone accounts for the different end state.
 */
using System.Text.Json;

namespace Grinder.Desktop.Tests;

/// <summary>The runner scene from the command line: the bot reaches the finish; with nobody at the keys the run waits at the start.</summary>
public class RunnerAutoplayTests
{
    [Theory]
    [InlineData(true, "LEVELCOMPLETE")]
    [InlineData(false, "GAME")]
    public void Headless_RunnerScene_EndsInTheExpectedState(bool autoplay, string state)
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            var args = new List<string> { "--headless", "--fresh", "--data-dir", folder, "--scene", "Runner", "--frames", "3600", "--report", "json", "--seed", "7" };
            if (autoplay) args.Add("--autoplay");

            var result = GrinderProcess.Run(args);

            // Checked before parsing, so a failed start reports its exit code and standard error.
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            using var doc = JsonDocument.Parse(result.Stdout);
            var root = doc.RootElement;
            Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
            Assert.Equal("Runner", root.GetProperty("scene").GetString());
            Assert.Equal(state, root.GetProperty("state").GetString());
            // Standard error must not hold "no bot" in either case, with --autoplay or without it.
            Assert.DoesNotContain("no bot", result.Stderr);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
