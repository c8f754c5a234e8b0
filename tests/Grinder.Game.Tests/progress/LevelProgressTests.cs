/*
 * Tests how finished objects or slices add up to a passed level, how the bar follows the count,
 * and how the checkpoint is saved, kept and cleared. Two kinds of level appear: Level1, where
 * objects keep spawning and the count alone completes it, and Level4, where one long log is cut
 * into slices and a finish line completes it. Tests change a scene by patching its JSON before
 * boot, seed saved values through the boot call, then play with LevelPlayer until a condition
 * holds. The checkpoint is read back from the preferences, where a later attempt would find it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Persistence;
using Grinder.Game.Progress;
using Grinder.Game.Slicing;

namespace Grinder.Game.Tests.Progress;

/// <summary>Progress counting, the bar, the checkpoint, and completion by count or by the finish line.</summary>
public class LevelProgressTests
{
    /// <summary>
    /// Makes a patch for LevelPlayer.Boot that sets the pass count, and the bar's speed if one is
    /// given; null keeps the authored speed. The key is the scene's file path, so the scene named
    /// here must be the one that is booted.
    /// </summary>
    private static Dictionary<string, Action<JsonNode>> Progress(int countForLevelPass, float? fillSmoothness = null, string scene = "Level1") => new()
    {
        [$"scenes/{scene}.json"] = doc =>
        {
            var f = LevelPlayer.Fields(doc, "Progress", "LevelProgressBar");
            f["countForLevelPass"] = countForLevelPass;
            if (fillSmoothness != null) f["fillSmoothness"] = fillSmoothness.Value;
        },
    };

    /// <summary>
    /// The fallback of -1 tells a checkpoint that was never written from one that was reset to 0.
    /// </summary>
    private static int CheckPoint => SaveManager.Instance!.GetInt(GlobalConsts.CheckPoint, -1, SaveSystemType.Preferences);

    private static float CheckPointMeter => SaveManager.Instance!.GetFloat(GlobalConsts.CheckPointMeter, -1f, SaveSystemType.Preferences);

    private static Image Fill(LevelPlayer level) => LevelPlayer.Descendant(level.Progress.Transform, "Canvas/Bar/Fill").Entity.GetComponent<Image>()!;

    /// <summary>Breaks the grinder the way a nail does: a nail contact, then an object contact while it runs.</summary>
    private static void BreakGrinder(GameTestKit kit, LevelPlayer level)
    {
        // The button is held throughout, because the object contact breaks the grinder only while
        // it runs.
        level.PressButton();
        LevelPlayer.Probe(Sanding.SwipeObjectTag);
        // Steps between the two probes let the nail contact be handled before the object contact
        // arrives.
        kit.Step(2);
        LevelPlayer.Probe(Sanding.SandingObjectTag);
        kit.Step(3);
        Assert.Equal(GameStates.GAMEOVER, level.State);
    }

    [Fact]
    public void SpawningLevel_CompletesAtThePassCount_AndClearsTheCheckpoint()
    {
        using var kit = new GameTestKit();
        // The distance of 7 is seeded so that the 0 found at the end proves a reset and not just
        // an untouched value.
        var level = LevelPlayer.Boot(kit, patches: Progress(2), seed: () => SaveManager.Instance!.SetFloat(GlobalConsts.CheckPointMeter, 7f, SaveSystemType.Preferences));
        var statesAtCompletion = new List<GameStates>();
        // Records the state seen from inside each completion event. With a pass count of 2, the
        // first sees GAME and the second already sees LEVELCOMPLETE, so the level is passed by the
        // time this handler runs and not a frame later.
        DissolveObjectColliderManager.OnSandingComplete += _ => statesAtCompletion.Add(level.State);
        level.Play();

        Assert.True(level.PlayCarefully(() => level.State == GameStates.LEVELCOMPLETE));

        Assert.Equal(new[] { GameStates.GAME, GameStates.LEVELCOMPLETE }, statesAtCompletion);
        Assert.Equal(2, level.Progress.Count);
        Assert.Equal(0, CheckPoint);
        Assert.Equal(0f, CheckPointMeter);
        // Passing the level also moves the saved level on, from the 1 of a fresh install to 2.
        Assert.Equal(2, PlayerLevelStore.GetCurrentLevel());
    }

    /// <summary>The checkpoint only rises within a level; a game over keeps it (and the distance) for the next attempt.</summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(3, 2, 3)]
    [InlineData(3, 4, 4)]
    public void GameOver_KeepsTheHighestCountReached(int saved, int completed, int expected)
    {
        using var kit = new GameTestKit();
        // A pass count of 10 is out of reach of the cases, so the level ends by the broken grinder
        // and not by being completed, which would clear the checkpoint.
        var level = LevelPlayer.Boot(kit, patches: Progress(10), seed: () =>
        {
            SaveManager.Instance!.SetInt(GlobalConsts.CheckPoint, saved, SaveSystemType.Preferences);
            SaveManager.Instance.SetFloat(GlobalConsts.CheckPointMeter, 2.5f, SaveSystemType.Preferences);
        });
        level.Play();
        Assert.True(level.PlayCarefully(() => level.Progress.Count == completed));
        // Checked before the game over as well: with 3 saved, two completions leave 3, while a
        // fourth raises it to 4.
        Assert.Equal(Math.Max(saved, completed), CheckPoint);

        BreakGrinder(kit, level);

        Assert.Equal(expected, CheckPoint);
        // The seeded distance is neither cleared nor replaced by the game over.
        Assert.Equal(2.5f, CheckPointMeter);
    }

    /// <summary>Each frame the bar closes fillSmoothness × frame time of the gap, at most all of it.</summary>
    [Theory]
    [InlineData(6f, 0.1f)]
    [InlineData(60f, 1f)]
    [InlineData(120f, 1f)]
    public void Bar_ClosesAShareOfTheGapEachFrame(float fillSmoothness, float share)
    {
        using var kit = new GameTestKit();
        // With a pass count of 4, one finished object puts the bar's target at 1 / 4 = 0.25.
        var level = LevelPlayer.Boot(kit, patches: Progress(4, fillSmoothness));
        level.Play();
        Assert.True(level.PlayCarefully(() => level.Progress.Count == 1));
        var fill = Fill(level);
        level.ReleaseButton();
        // Read right before a single step, so the next value shows what one frame does from
        // wherever the bar stands.
        var before = fill.fillAmount;

        kit.Step();

        // A frame lasts 1/60 second, so a smoothness of 6 closes 6 / 60 = 0.1 of the gap: from 0
        // the bar would go to 0.025. At 120 the product is 2 and is held at 1, so the bar lands on
        // the target and does not overshoot.
        Assert.Equal(before + (0.25f - before) * share, fill.fillAmount, 4);
        kit.StepSeconds(3f);
        Assert.Equal(0.25f, fill.fillAmount, 3);
    }

    [Fact]
    public void SingleObjectLevel_CountsSlices_SavesDistance_AndEndsOnlyAtTheFinishLine()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, "Level4");
        var log = Entity.FindFirstOfType<DissolveObject>()!;
        var slices = Entity.FindFirstOfType<DissolveObjectColliderManager>()!;
        // The pass count comes out equal to the number of slice colliders on the log, so a full
        // bar means that every slice is done.
        Assert.Equal(slices.colliderCount, level.Progress.countForLevelPass);
        Assert.True(level.Progress.LevelEndWithTrigger);
        // -1 and MENU mean "not recorded yet", so the callback below keeps only the first value it
        // sees for each.
        var meterAtFour = -1f;
        var stateAtLast = GameStates.MENU;
        level.Play();

        // The condition is also the observer: it is evaluated again and again during play and
        // notes values on the way. It has to stay cheap and must return true only at the end.
        Assert.True(level.PlayCarefully(() =>
        {
            if (level.Progress.Count == 4 && meterAtFour < 0f) meterAtFour = log.CurrentMeter;
            if (level.Progress.Count >= level.Progress.countForLevelPass && stateAtLast == GameStates.MENU) stateAtLast = level.State;
            if (level.Progress.Count == 4) Assert.Equal(4, CheckPoint);
            return level.State == GameStates.LEVELCOMPLETE;
        }, maxSeconds: 600f));

        Assert.True(meterAtFour > 0f);
        Assert.True(slices.colliderCount == level.Progress.Count, $"completed at {level.Progress.Count} of {slices.colliderCount} slices, {slices.Count} passed; log at z {log.Transform.Position.Z}");
        // The state was still GAME when the last slice counted, so the count alone does not
        // complete this level; the finish line does.
        Assert.Equal(GameStates.GAME, stateAtLast);
        Assert.Equal(slices.colliderCount, level.Progress.Count);
        // Completion clears both the slice checkpoint and the distance, so the next level does not
        // inherit them.
        Assert.Equal(0, CheckPoint);
        Assert.Equal(0f, CheckPointMeter);
    }

    [Fact]
    public void SingleObjectLevel_CheckpointDistanceIsSavedWithTheNewHighestSlice()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, "Level4");
        var log = Entity.FindFirstOfType<DissolveObject>()!;
        var meters = new List<(int Count, float Meter, float Saved)>();
        level.Play();
        Assert.True(level.PlayCarefully(() =>
        {
            var n = level.Progress.Count;
            // Adds one entry each time the count changes, pairing the log's distance with the
            // saved one at that moment. The short circuit on an empty list keeps meters[^1] from
            // throwing.
            if (n > 0 && (meters.Count == 0 || meters[^1].Count != n)) meters.Add((n, log.CurrentMeter, CheckPointMeter));
            return n >= 4;
        }, maxSeconds: 600f));
        var last = meters[^1];
        Assert.Equal(4, last.Count);
        // Saved in the physics step of the slice, read here after the frame: within one frame's travel.
        Assert.Equal(last.Meter, last.Saved, 0.05f);
        Assert.Equal(4, CheckPoint);
    }

    /// <summary>Distances above 5 (strictly) show the checkpoint panel of the single object on the next attempt.</summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    public void SavedCheckpointDistance_ShowsThePanelOnlyBeyondFive(float meter, bool shown)
    {
        using var kit = new GameTestKit();
        var panel = new Dictionary<string, Action<JsonNode>>
        {
            ["templates/objects/Log.json"] = doc =>
            {
                // The panel is added as an inactive child, so finding it active later means that
                // the game switched it on. The reference below gives its path from the template's
                // root.
                doc["children"]!.AsArray().Add(new JsonObject { ["name"] = "Panel", ["active"] = false });
                LevelPlayer.Fields(doc, "Log", "DissolveObject")["checkPointCanvas"] = new JsonObject { ["ref"] = "Log/Panel" };
            },
        };
        // The distance has to be saved through the seed, since the panel's state is settled while
        // the level starts.
        LevelPlayer.Boot(kit, "Level4", panel, seed: () => SaveManager.Instance!.SetFloat(GlobalConsts.CheckPointMeter, meter, SaveSystemType.Preferences));
        var log = Entity.FindFirstOfType<DissolveObject>()!;
        Assert.NotNull(log.checkPointCanvas);
        Assert.Equal(shown, log.checkPointCanvas!.ActiveSelf);
    }

    /// <summary>A "Player" body dropped into a finish trigger: it completes only a level that ends by trigger.</summary>
    [Theory]
    [InlineData("Level1", GameStates.GAME)]
    [InlineData("Level4", GameStates.LEVELCOMPLETE)]
    public void PlayerAtAFinishLine_CompletesOnlyALevelThatEndsByTrigger(string scene, GameStates expected)
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, scene);
        level.Play();
        // Trigger and probe share this position, so they overlap as soon as the probe appears.
        var at = new Vector3(8f, 3f, 0f);
        var finish = Entity.Create("Test finish");
        finish.Transform.Position = at;
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f);
        finish.AddComponent<FinishLine>();
        // Runs a step with the trigger alone, so the probe's arrival is a new contact.
        kit.Step();

        var player = LevelPlayer.Probe(FinishLine.PlayerTag, at: at);
        kit.Step(3);

        // The same contact leaves Level1 in GAME, because that level ends by count, and completes
        // Level4.
        Assert.Equal(expected, level.State);
        // Crossing the line must not destroy the body that crossed it.
        Assert.False(player.IsDestroyed);
    }
}
