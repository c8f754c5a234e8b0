/*
 * Runs the shipped Runner scene with scripted keys, once straight into the first obstacle and once
 * steered past it, and checks that a sanding level leaves the joystick hidden. Boot swaps in the
 * key source before loading and returns when play has begun; the runner then waits for a first
 * key. The two runs belong together: the crash shows where the obstacle is, and the steered run
 * must get beyond that depth.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Game.CameraRigs;
using Grinder.Game.Flow;
using Grinder.Game.Runner;

namespace Grinder.Game.Tests.Runner;

/// <summary>The shipped runner scene, started as <c>--scene Runner</c> starts it.</summary>
public class RunnerSceneTests
{
    private static (GameTestKit Kit, ScriptedInputSource Keys) Boot()
    {
        var kit = new GameTestKit();
        var keys = new ScriptedInputSource();
        kit.Runtime.RequireSystem<InputSystem>().Source = keys;
        GameContent.Boot(kit, "Runner");
        kit.Host.WaitUntil("the runner scene starts play", () => GameManager.Instance?.GameState == GameStates.GAME, 2_000);
        Assert.Equal("Runner", kit.Runtime.Scenes.ActiveScene.Name);
        return (kit, keys);
    }

    [Fact]
    public void Runner_StartedWithTheUpKey_ShowsTheJoystick_AndRunsIntoTheFirstObstacle()
    {
        // Read before booting, because the counter is static and may already hold exceptions from
        // elsewhere; the final comparison thus covers loading as well as the run.
        var exceptions = EngineStats.ExceptionsCaught;
        var (kit, keys) = Boot();
        using var _ = kit;
        keys.KeyDown(Key.UpArrow);
        kit.Step();
        keys.KeyUp(Key.UpArrow);
        var player = GameManager.Instance!.player!;
        var joyStick = GameManager.Instance.uiManager!.GAME!.joyStickCanvas!.joyStick!;
        var camera = Entity.FindFirstOfType<CameraFollow>()!;
        Assert.True(joyStick.Entity.ActiveInHierarchy);
        kit.StepSeconds(1f);
        Assert.True(camera.IsFollowing);
        Assert.True(player.Transform.Position.Z > 8f);

        kit.Host.WaitUntil("the game is over", () => GameManager.Instance.GameState == GameStates.GAMEOVER, 600);

        // An unsteered run ends at the first obstacle, between Z = 20 and 26, with no drift to the
        // side.
        Assert.InRange(player.Transform.Position.Z, 20f, 26f);
        Assert.InRange(player.Transform.Position.X, -0.01f, 0.01f);
        Assert.False(joyStick.Entity.ActiveSelf);
        Assert.True(player.ScoreCounter > 0);
        Assert.Equal(exceptions, EngineStats.ExceptionsCaught);
    }

    [Fact]
    public void Runner_SteeredWithTheArrowKeys_PassesTheFirstObstacle()
    {
        var (kit, keys) = Boot();
        using var _ = kit;
        var player = GameManager.Instance!.player!;

        // The arrow both starts the run and steers; 0.2 s of it moves the runner far enough aside
        // to clear the obstacle.
        keys.KeyDown(Key.LeftArrow);
        kit.StepSeconds(0.2f);
        keys.KeyUp(Key.LeftArrow);
        kit.StepSeconds(2.3f);

        // Past 27 lies beyond the range in which the straight run ends, and the state shows that
        // nothing was hit on the way.
        Assert.True(player.Transform.Position.Z > 27f);
        Assert.Equal(GameStates.GAME, GameManager.Instance.GameState);
    }

    [Fact]
    public void SandingLevel_InGame_KeepsTheJoystickHidden()
    {
        using var kit = new GameTestKit();
        GameContent.Boot(kit);
        kit.Host.WaitUntil("level 1 is loaded", () => kit.Runtime.Scenes.ActiveScene.Name == "Level1", 2_000);
        kit.Step();

        // The state is set directly, without the play button, to show that GAME by itself does not
        // bring up the joystick when there is no runner.
        GameManager.Instance!.SetState(GameStates.GAME);
        kit.Step();

        Assert.Null(GameManager.Instance.player);
        Assert.False(GameManager.Instance.uiManager!.GAME!.joyStickCanvas!.joyStick!.Entity.ActiveSelf);
    }
}
