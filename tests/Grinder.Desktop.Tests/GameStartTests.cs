/*
 * Runs the built executable without a window and judges it by exit code, standard output and
 * standard error. Runs that succeed end with code 0 and a JSON report, which Report parses;
 * refused runs end with code 2 and a single line on standard error. Tests that damage content work
 * on their own copy of the application folder and pass it to GrinderProcess.Run, so the folder the
 * other tests start from stays intact.
 */
using System.Text.Json;

namespace Grinder.Desktop.Tests;

/// <summary>The executable starting the shipped game headless.</summary>
public class GameStartTests
{
    private static JsonElement Report(GrinderProcess.Result result)
    {
        // The exit code comes first, with standard error as the message, so a failed start shows
        // its own reason and not a JSON parse error.
        Assert.True(result.ExitCode == 0, result.Stderr);
        return JsonDocument.Parse(result.Stdout).RootElement;
    }

    [Fact]
    public void Headless_FreshStart_ReachesLevelOneThroughTheLoadingScene()
    {
        var data = GrinderProcess.TempFolder();
        var report = Report(GrinderProcess.Run(new[] { "--headless", "--fresh", "--data-dir", data, "--frames", "600", "--report", "json" }));
        Assert.Equal("Level1", report.GetProperty("scene").GetString());
        Assert.Equal(1, report.GetProperty("level").GetInt32());
    }

    [Fact]
    public void Headless_SceneOption_StartsThatSceneThroughTheLoader()
    {
        var data = GrinderProcess.TempFolder();
        var report = Report(GrinderProcess.Run(new[] { "--headless", "--fresh", "--data-dir", data, "--frames", "600", "--scene", "Level3", "--report", "json" }));
        Assert.Equal("Level3", report.GetProperty("scene").GetString());
    }

    [Fact]
    public void UnknownScene_ExitsTwoListingTheKnownScenes()
    {
        var result = GrinderProcess.Run(new[] { "--headless", "--fresh", "--data-dir", GrinderProcess.TempFolder(), "--frames", "5", "--scene", "Nowhere" });
        Assert.Equal(2, result.ExitCode);
        // Dropping empty entries keeps the trailing newline from counting as a second line; Single
        // then fails on a stack trace or a repeated message.
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Nowhere", line);
        Assert.Contains("Level1", line);
    }

    [Theory]
    [InlineData("scenes/Level2.json", "{ \"entities\": [ { \"name\": ", "Level2.json")]
    [InlineData("scenes/Level1.json", "{ \"entities\": [ { \"name\": \"x\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }", "NoSuchThing")]
    public void BrokenContent_ExitsTwoWithOneLineNamingTheFault(string file, string text, string expected)
    {
        // The first row cuts the JSON off in the middle, while the second is well-formed JSON
        // naming an unknown component type, so both parsing and building are covered.
        var app = Robustness.AppFolder.Copy();
        File.WriteAllText(Path.Combine(app, "content", file), text);
        var result = GrinderProcess.Run(new[] { "--headless", "--fresh", "--data-dir", GrinderProcess.TempFolder(), "--frames", "5" }, appFolder: app);
        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
    }

    [Theory]
    [InlineData("invalid UTF-8", "not valid UTF-8")]
    [InlineData("pipe", "not a regular file")]
    [InlineData("over the size limit", "MiB")]
    public void UnreadableContentFile_ExitsTwoWithOneLineNamingTheFile(string fault, string expected)
    {
        var app = Robustness.AppFolder.Copy();
        var path = Path.Combine(app, "content", "scenes", "Level2.json");
        // The shipped file has to go first, because mkfifo fails on a path that already exists.
        File.Delete(path);
        switch (fault)
        {
            case "invalid UTF-8":
                // 0xE9 opens a three-byte UTF-8 sequence, but a quote follows it where a
                // continuation byte must stand, so decoding fails although the JSON around it is
                // complete.
                File.WriteAllBytes(path, [.. "{ \"entities\": [ { \"name\": \"Caf"u8, 0xE9, .. "\" } ] }"u8]);
                break;
            case "pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { path })) mkfifo.WaitForExit();
                break;
            default:
                // SetLength gives the file its 65 MiB size without the test having to write that
                // much data.
                using (var big = File.Create(path)) big.SetLength(65L * 1024 * 1024);
                break;
        }

        // Opening a pipe that has no writer can block for good, so a shorter timeout turns such a
        // hang into a failure.
        var result = GrinderProcess.Run(new[] { "--headless", "--fresh", "--data-dir", GrinderProcess.TempFolder(), "--frames", "5" }, timeoutSeconds: 60, appFolder: app);

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Level2.json", line);
        Assert.Contains(expected, line);
    }
}
