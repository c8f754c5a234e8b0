/*
 * Boots the shipped Runner scene and follows a run from standing still, through the first key and
 * the crash, to a restart from the result screen. Boot returns the kit, a pointer whose Source
 * also takes scripted keys, and whether the menu was seen over the track. One theory method holds
 * the behaviours in a switch, and each case starts from a fresh boot. WaitForRunner serves both
 * the first start and the restart, so both are held to the same rule about the menu.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Game.Flow;
using Grinder.Game.Runner;

namespace Grinder.Game.Tests.Runner;

/// <summary>How a run in the shipped runner scene starts, ends and starts over.</summary>
public class RunnerResultScreenTests
{
    private static (GameTestKit Kit, PlayerPointer Pointer, bool MenuOverTrack) Boot()
    {
        var kit = new GameTestKit();
        var pointer = new PlayerPointer(kit);
        GameContent.Boot(kit, "Runner");
        return (kit, pointer, WaitForRunner(kit));
    }

    /// <summary>Waits for the runner scene and its runner; true when the menu showed once the track was up.</summary>
    private static bool WaitForRunner(GameTestKit kit)
    {
        var menuOverTrack = false;
        // Besides answering whether the runner exists, this notes any sighting of the menu as it
        // is polled. Frames before the Runner scene is active do not count, so a menu shown while
        // loading is accepted.
        bool Up()
        {
            if (kit.Runtime.Scenes.ActiveScene.Name != "Runner") return false;
            var menu = GameManager.Instance?.uiManager?.MENU;
            if (menu?.canvas != null && menu.canvas.Entity.ActiveInHierarchy) menuOverTrack = true;
            return GameManager.Instance?.player != null;
        }
        kit.Host.WaitUntil("the runner scene is up with its runner", Up, 2_000);
        // Goes on watching for 60 frames after the runner appears, to catch a menu that opens
        // late; here Up is called for its side effect and its answer is dropped.
        for (var i = 0; i < 60; i++)
        {
            kit.Step();
            Up();
        }
        return menuOverTrack;
    }

    private static void Tap(GameTestKit kit, ScriptedInputSource keys, Key key)
    {
        // The step between press and release gives the game one frame in which the key is down.
        keys.KeyDown(key);
        kit.Step();
        keys.KeyUp(key);
    }

    private static void LoseRun(GameTestKit kit, ScriptedInputSource keys)
    {
        // The up key starts the run without steering, so the runner goes straight into the first
        // block.
        Tap(kit, keys, Key.UpArrow);
        kit.Host.WaitUntil("the runner hits the first block", () => GameManager.Instance!.GameState == GameStates.GAMEOVER, 600);
    }

    /// <summary>
    /// Each text is both the test's display name and the switch label in RunnerScene; a text
    /// without a matching case ends in the exception there.
    /// </summary>
    public static TheoryData<string> Behaviours => new()
    {
        "stands still in play, with no menu over the track, until the first input",
        "the first key starts the run",
        "a loss tells of the run",
        "try again starts the runner over",
    };

    [Theory]
    [MemberData(nameof(Behaviours))]
    public void RunnerScene(string behaviour)
    {
        var (kit, pointer, menuOverTrack) = Boot();
        using var _ = kit;
        var keys = pointer.Source;
        var manager = GameManager.Instance!;
        var ui = manager.uiManager!;
        var gameOver = ui.GAMEOVER!;
        var ownHeadline = "GRINDER BROKE!";
        switch (behaviour)
        {
            case "stands still in play, with no menu over the track, until the first input":
                // Three seconds without input: a runner that had started would be far outside the
                // narrow band around Z = 0 checked below.
                kit.StepSeconds(3f);
                Assert.Equal(GameStates.GAME, manager.GameState);
                Assert.False(menuOverTrack);
                Assert.InRange(manager.player!.Transform.Position.Z, -0.1f, 0.1f);
                Assert.False(manager.player.playerMovement!.HasStarted);
                break;
            case "the first key starts the run":
                foreach (var key in new[] { Key.LeftArrow, Key.D })
                {
                    var z = manager.player!.Transform.Position.Z;
                    Tap(kit, keys, key);
                    kit.StepSeconds(0.5f);
                    Assert.True(manager.player.Transform.Position.Z > z + 2f, $"{key} did not start the run");
                }
                break;
            case "a loss tells of the run":
                LoseRun(kit, keys);
                Assert.True(gameOver.Entity.ActiveInHierarchy);
                Assert.Equal("YOU CRASHED!", gameOver.Headline);
                // The screen is shared with the sanding levels, so the runner's text must not
                // speak of a grinder.
                Assert.DoesNotContain("grinder", gameOver.Subline, StringComparison.OrdinalIgnoreCase);
                break;
            case "try again starts the runner over":
                LoseRun(kit, keys);
                // Kept to recognise the replacement. Waiting for just any runner could succeed at
                // once, because the manager may still hold the crashed one when the click is made.
                var before = manager.player!;
                pointer.Click(gameOver.TryAgainButton!);
                kit.Host.WaitUntil("a new runner is spawned", () => manager.player != null && manager.player != before && manager.player.Entity.ActiveInHierarchy, 2_000);
                Assert.False(WaitForRunner(kit));
                Assert.Equal("Runner", kit.Runtime.Scenes.ActiveScene.Name);
                // The manager and the result screen fetched before the restart are still the ones
                // in use, so the state and headline can be read through the old references.
                Assert.Equal(GameStates.GAME, manager.GameState);
                Assert.InRange(manager.player!.Transform.Position.Z, -0.1f, 0.1f);
                Assert.Equal("YOU CRASHED!", gameOver.Headline);
                Assert.NotEqual(ownHeadline, gameOver.Headline);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(behaviour), behaviour, "no such case");
        }
    }
}
