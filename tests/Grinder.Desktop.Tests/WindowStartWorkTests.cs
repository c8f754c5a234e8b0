/*
 * Checks faults met during the window's start by running the game as a child process on prepared
 * files. Broken content must end it with exit code 2, while a damaged preferences file costs one
 * line of warning and the game goes on. The second case needs two runs over the same data folder,
 * after which the test opens the saved values itself to see what the game kept.
 */
using System.Text.Json;
using Grinder.Desktop.Window;
using Grinder.Engine.Storage;

namespace Grinder.Desktop.Tests;

/// <summary>
/// The window's start opens the saved values and the content on workers while the window opens: what they find
/// still reaches the player as one line (and the log), and the window still opens where it was closed.
/// </summary>
public class WindowStartWorkTests
{
    /// <summary>
    /// The first row is JSON cut off in the middle; the second is well-formed, but its root is an
    /// array where the scene files have an object.
    /// </summary>
    [WindowTheory]
    [InlineData("scenes/Level2.json", "{ \"entities\": [ { \"name\": ", "Level2.json")]
    [InlineData("scenes/LoadScene.json", "[]", "LoadScene.json")]
    public void Window_BrokenContent_ExitsTwoWithOneLineNamingTheFault(string file, string text, string expected)
    {
        // The fault is written into a copy of the application, so other tests keep reading whole
        // content.
        var app = Robustness.AppFolder.Copy();
        File.WriteAllText(Path.Combine(app, "content", file), text);
        var data = GrinderProcess.TempFolder();
        try
        {
            var result = GrinderProcess.Run(new[] { "--fresh", "--data-dir", data, "--frames", "5" }, timeoutSeconds: 120, appFolder: app);

            Assert.Equal(2, result.ExitCode);
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(expected, line);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void Window_DamagedPreferences_OneLineAndTheLogThenTheWindowIsRememberedAgain()
    {
        var data = GrinderProcess.TempFolder();
        try
        {
            // A fixed pattern (0, 37, 74 and so on, wrapping at 251, so the eighth byte is 8)
            // gives each run the same damage.
            File.WriteAllBytes(Path.Combine(data, "preferences.db"), Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251)).ToArray());

            var first = GrinderProcess.Run(new[] { "--data-dir", data, "--size", "400x700", "--frames", "3", "--report", "json" }, timeoutSeconds: 120);

            Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Stderr}");
            var line = Assert.Single(first.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("could not be opened as a store", line);
            Assert.Contains("could not be opened as a store", File.ReadAllText(Path.Combine(data, "grinder.log")));
            Assert.True(JsonDocument.Parse(first.Stdout).RootElement.GetProperty("startup_ms").GetDouble() > 0);

            // No --size this time. The empty stderr below shows that the store opens again after
            // the first run.
            var second = GrinderProcess.Run(new[] { "--data-dir", data, "--frames", "3", "--report", "json" }, timeoutSeconds: 120);

            Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Stderr}");
            Assert.Equal("", second.Stderr.Trim());
            // SavedValues is static, so it is closed again before the folder under it is deleted.
            SavedValues.Configure(data);
            try
            {
                var kept = WindowMemory.Load(SavedValues.Preferences);
                // With nothing remembered the right side is (0, 0), which fails the comparison and
                // shows up in its message.
                Assert.Equal((400, 700), kept is { } k ? (k.Width, k.Height) : default);
            }
            finally
            {
                SavedValues.Close();
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
