/*
 * Prepares a preferences.db that the game can't use, starts the game on that folder in a separate
 * process and checks what it reports. The same expected phrase must turn up both on standard error
 * and in the log file, and the run must still exit with 0 on level 1.
 */
using System.Text.Json;
using Grinder.Engine.Storage;

namespace Grinder.Desktop.Tests;

/// <summary>Starting on saved values that cannot be used: one line on standard error, the detail in the log file, and level 1.</summary>
public class SavedValuesStartTests
{
    [Theory]
    [InlineData("damaged store", "could not be opened as a store")]
    [InlineData("level 0", "saved level 0")]
    public void Headless_BadSavedValues_OneLineOnStandardErrorAndLevelOne(string fault, string expected)
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            var preferences = Path.Combine(folder, "preferences.db");
            if (fault == "damaged store")
            {
                // A fixed pattern of 5000 bytes (0, 37, 74 and so on, with 259 wrapping to 8), so
                // each run meets the same damage.
                File.WriteAllBytes(preferences, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251)).ToArray());
            }
            else
            {
                // Disposed at the end of this block, so the store is closed before the game
                // process opens it.
                using var store = KeyValueStore.Open(preferences);
                store.SetInt("CurrentLevelInt", 0);
            }

            var result = GrinderProcess.Run(new[] { "--headless", "--data-dir", folder, "--frames", "600", "--report", "json" });

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            // Dropping empty entries ignores the final line break; Single then fails on no message
            // as well as on a second one.
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(expected, line);
            var report = JsonDocument.Parse(result.Stdout).RootElement;
            Assert.Equal("Level1", report.GetProperty("scene").GetString());
            Assert.Equal(1, report.GetProperty("level").GetInt64());
            Assert.Contains(expected, File.ReadAllText(Path.Combine(folder, "grinder.log")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
