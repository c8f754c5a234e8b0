/*
 * Plays two level attempts by setting the game's states directly, then reads the run report built
 * from them. The game is booted in a HeadlessHost against a temporary save folder; stepping the
 * host supplies the playing time, and changes to the saved values stand in for purchases. Saves,
 * log and game manager are static, so the order of setup and clean-up matters. The report is
 * checked through its JSON, as a reader of it would see it.
 */
using System.Text.Json;
using Grinder.Desktop.Launch;
using Grinder.Desktop.Reporting;
using Grinder.Engine.Core;
using Grinder.Engine.Storage;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;

namespace Grinder.Desktop.Tests;

/// <summary>The run report's level attempts, counted from the game's state changes in the shipped game.</summary>
public class LevelAttemptsTests
{
    [Fact]
    public void TwoAttempts_AreReportedWithResultMoneyAndTheUpgradesBoughtAfterEach()
    {
        var data = GrinderProcess.TempFolder();
        // The save folder is set before the boot, so the game starts from empty saves.
        SavedValues.Configure(data);
        try
        {
            // Declared inside the try, the host is disposed before the finally block closes the
            // saves and deletes their folder.
            using var host = new HeadlessHost(seed: 3);
            var timings = new FrameTimings();
            // Boot receives the same timings object that Step fills, which is how the report comes
            // to a simulation time above zero.
            GameLauncher.Boot(host.Runtime, new LaunchOptions { DataDir = data }, timings);
            host.WaitUntil("level 1 is loaded", () => host.Runtime.Scenes.ActiveScene.Name == "Level1", 50_000);
            var game = GameManager.Instance!;

            game.SetState(GameStates.GAME);
            // At 60 steps a second, 90 frames make the 1.5 s expected of the first attempt, and
            // the later 30 make 0.5 s.
            Step(host, timings, 90);
            // The money arrives before LEVELCOMPLETE, so it is earned in attempt one; attempt two
            // earns 0 and keeps the balance of 40.
            SaveManager.Instance!.AddToCurrentCurrency(40f);
            game.SetState(GameStates.LEVELCOMPLETE);
            // Bought after the level ended but before the next began, so it belongs to attempt
            // one.
            SavedValues.Preferences.SetInt(GlobalConsts.SandingSpeed, 1);
            game.SetState(GameStates.MENU);
            game.SetState(GameStates.GAME);
            Step(host, timings, 30);
            game.SetState(GameStates.GAMEOVER);
            // No state change follows this purchase, yet the last attempt must still show it.
            SavedValues.Preferences.SetInt(GlobalConsts.Income, 2);

            // Passed and lost attempts both count towards the limit, and without a limit the run
            // is not over.
            Assert.True(GameLauncher.IsRunOver(new LaunchOptions { Levels = 2 }));
            Assert.False(GameLauncher.IsRunOver(new LaunchOptions { Levels = 3 }));
            Assert.False(GameLauncher.IsRunOver(new LaunchOptions()));

            var report = new RunReport();
            GameLauncher.AddReportFields(report);
            using var doc = JsonDocument.Parse(report.ToJson());
            var root = doc.RootElement;
            Assert.Equal(1, root.GetProperty("levels_passed").GetInt32());
            Assert.Equal(1, root.GetProperty("levels_lost").GetInt32());
            Assert.Equal(40, root.GetProperty("balance").GetDouble());
            Assert.Equal("GAMEOVER", root.GetProperty("state").GetString());

            var saved = root.GetProperty("saved");
            Assert.Equal(2, saved.GetProperty("CurrentLevelInt").GetInt32());
            Assert.Equal(40, saved.GetProperty("CurrentCurrencyInt").GetDouble());
            Assert.Equal(1, saved.GetProperty(GlobalConsts.SandingSpeed).GetInt32());
            Assert.Equal(2, saved.GetProperty(GlobalConsts.Income).GetInt32());

            var levels = root.GetProperty("levels").EnumerateArray().ToArray();
            Assert.Equal(2, levels.Length);
            // Income is still 0 here although it is 2 by the time of the report, so each attempt
            // keeps its own upgrades.
            AssertAttempt(levels[0], 1, "passed", 1.5, 40, 40, speed: 1, income: 0);
            AssertAttempt(levels[1], 2, "lost", 0.5, 0, 40, speed: 1, income: 2);
            Assert.True(levels[0].GetProperty("heap_bytes").GetInt64() > 0);
            Assert.True(levels[0].GetProperty("sim_ms_mean").GetDouble() > 0);
        }
        finally
        {
            SavedValues.Close();
            Log.Reset();
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Step(HeadlessHost host, FrameTimings timings, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            timings.BeginFrame();
            host.Step();
            timings.EndFrame();
        }
    }

    private static void AssertAttempt(JsonElement e, int level, string result, double seconds, double earned, double balance, int speed, int income)
    {
        Assert.Equal(level, e.GetProperty("level").GetInt32());
        // Both attempts expect Level1, because the test changes states without loading the next
        // scene, even though the level number moves on to 2.
        Assert.Equal("Level1", e.GetProperty("scene").GetString());
        Assert.Equal(result, e.GetProperty("result").GetString());
        Assert.Equal(seconds, e.GetProperty("seconds").GetDouble(), 2);
        Assert.Equal(earned, e.GetProperty("earned").GetDouble());
        Assert.Equal(balance, e.GetProperty("balance").GetDouble());
        var upgrades = e.GetProperty("upgrades");
        // Levels as the cards show them: the saved level + 1, durability named POWER.
        Assert.Equal(speed + 1, upgrades.GetProperty("speed").GetInt32());
        // Power and size are never bought in this test, so they stay at the first level shown.
        Assert.Equal(1, upgrades.GetProperty("power").GetInt32());
        Assert.Equal(1, upgrades.GetProperty("size").GetInt32());
        Assert.Equal(income + 1, upgrades.GetProperty("income").GetInt32());
    }
}
