using System.Text.Json;
using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Desktop.Tests;

/// <summary>
/// The designer's check on the shipped level list, played headless by the bots: the careful bot passes every
/// level on its first try in 20 to 60 seconds of game time, and the novice passes the first five levels on its
/// first try. The levels bench prints the whole table, the novice's later levels and the hasty bot too.
/// </summary>
public class LevelCurveTests
{
    private static IReadOnlyList<string> LevelList()
    {
        var content = GameStartup.OpenContent(GameStartup.DefaultContentRoot);
        var main = new Scene(GlobalConsts.MainSceneName);
        content.Build(GlobalConsts.MainSceneName, main, null);
        return main.RootEntities.Select(e => e.GetComponent<SceneLoader>()).First(l => l != null)!.GetAllScenes();
    }

    private static JsonElement[] Play(string skill, int levels)
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            var result = GrinderProcess.Run(new[] { "--headless", "--fresh", "--data-dir", folder, "--autoplay", skill, "--levels", levels.ToString(),
                "--seed", "3", "--report", "json" }, timeoutSeconds: 600);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            using var doc = JsonDocument.Parse(result.Stdout);
            Assert.Equal(skill, doc.RootElement.GetProperty("autoplay").GetString());
            return doc.RootElement.GetProperty("levels").EnumerateArray().Select(l => l.Clone()).ToArray();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void CarefulBot_PassesEveryLevelOfTheListFirstTry_InTwentyToSixtySeconds()
    {
        var list = LevelList();
        Assert.True(list.Count >= 20, $"the list holds {list.Count} levels");

        var attempts = Play("careful", list.Count);

        for (var i = 0; i < list.Count; i++)
        {
            var a = attempts[i];
            var seconds = a.GetProperty("seconds").GetDouble();
            Assert.True(a.GetProperty("result").GetString() == "passed", $"{list[i]} lost on the first try");
            Assert.Equal(list[i], a.GetProperty("scene").GetString());
            Assert.InRange(seconds, 20.0, 60.0);
        }
    }

    [Fact]
    public void NoviceBot_PassesTheFirstFiveLevelsFirstTry()
    {
        var attempts = Play("novice", 5);

        Assert.Equal(new[] { "Level1", "Level2", "Level3", "Level4", "Level5" }, attempts.Select(a => a.GetProperty("scene").GetString()));
        Assert.All(attempts, a => Assert.Equal("passed", a.GetProperty("result").GetString()));
    }
}
