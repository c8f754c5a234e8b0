/*
 * Checks how a runner's speed, jumps, steering and freezing follow time and game state, on the
 * code-built RunnerRig. WithRunner hands over a settled runner while the manager is still in MENU,
 * so a test that needs movement sets GAME first. Time passes solely through the kit's steps of
 * 0.02 s, which lets the tests compare speeds and positions with numbers worked out beforehand.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Game.Flow;

namespace Grinder.Game.Tests.Runner;

public class PlayerMovementTests
{
    [Fact]
    public void SpeedUp_TwoBoostsHalfASecondApart_StackAndUnwindOnTime()
    {
        var (rig, _, movement) = RunnerRig.WithRunner();
        using var _ = rig;

        // Each boost adds 10 to the base speed of 12 and runs out on its own clock after one
        // second. The first, taken at 0 s, still counts at 0.96 s and is gone at 1.02 s; the
        // second, taken at 0.5 s, is gone at 1.52 s.
        movement.SpeedUp();
        Assert.Equal(22f, movement.speed);
        rig.Kit.StepSeconds(0.5f);
        movement.SpeedUp();
        Assert.Equal(32f, movement.speed);

        rig.Kit.StepSeconds(0.46f);
        Assert.Equal(32f, movement.speed);
        rig.Kit.StepSeconds(0.06f);
        Assert.Equal(22f, movement.speed);
        rig.Kit.StepSeconds(0.5f);
        Assert.Equal(12f, movement.speed);
    }

    [Fact]
    public void Jump_SecondWithinTheDelay_IsIgnored_AndAcceptedAfterIt()
    {
        var (rig, player, movement) = RunnerRig.WithRunner();
        using var _ = rig;
        rig.Manager.SetState(GameStates.GAME);
        rig.Kit.StepSeconds(0.2f);
        Assert.True(movement.IsGrounded);

        movement.Jump(1f);
        rig.Kit.StepSeconds(0.3f);
        // Asks for twice the power, so that a jump wrongly accepted during the delay would show up
        // in the peak measured below.
        movement.Jump(2f);
        Assert.False(movement.CanJump);

        var peak = 0f;
        // 120 steps make 2.4 s, long enough for the rise, the landing and the end of the jump
        // delay.
        for (var i = 0; i < 120; i++)
        {
            rig.Kit.Step();
            peak = MathF.Max(peak, player.Transform.Position.Y);
        }
        // Power 1 rises about 3 units (a little less, integrated per step); power 2 would rise about 6.
        Assert.InRange(peak, 2.6f, 3.1f);
        Assert.True(movement.CanJump);
        Assert.True(movement.IsGrounded);

        movement.Jump(1f);
        rig.Kit.StepSeconds(0.3f);
        Assert.True(player.Transform.Position.Y > 1.5f);
    }

    [Theory]
    [InlineData(GameStates.GAMEOVER)]
    [InlineData(GameStates.MENU)]
    [InlineData(GameStates.LEVELCOMPLETE)]
    public void LeavingGame_FreezesThePlayerInMidAir(GameStates next)
    {
        var (rig, player, movement) = RunnerRig.WithRunner();
        using var _ = rig;
        rig.Manager.SetState(GameStates.GAME);
        rig.Kit.StepSeconds(0.1f);
        movement.Jump(1f);
        rig.Kit.StepSeconds(0.3f);
        var high = player.Transform.Position;
        Assert.True(high.Y > 1f);

        // The runner is still in the air here, so one second of gravity or running would change
        // its position; the exact comparison below allows neither.
        rig.Manager.SetState(next);
        rig.Kit.StepSeconds(1f);

        Assert.False(movement.CanMove);
        Assert.Equal(high, player.Transform.Position);
    }

    [Theory]
    [InlineData(Key.None, 0f)]
    [InlineData(Key.RightArrow, -24f)]
    [InlineData(Key.LeftArrow, 24f)]
    public void Joystick_RunsStraightAtRest_FullDeflectionAddsTurnTimesSpeedSideways(Key key, float sidewaysPerSecond)
    {
        var (rig, player, _) = RunnerRig.WithRunner();
        using var __ = rig;
        rig.Manager.SetState(GameStates.GAME);
        rig.Kit.Step();
        if (key != Key.None) rig.Keys.KeyDown(key);
        rig.Kit.Step();
        // Measured after a step with the key held, so the deflection is already in effect. Over
        // 0.1 s the runner covers 1.2 forward and, at full deflection, 2.4 sideways; the right
        // arrow leads towards negative X.
        var from = player.Transform.Position;

        rig.Kit.StepSeconds(0.1f);

        var moved = player.Transform.Position - from;
        Assert.Equal(12f * 0.1f, moved.Z, 2);
        Assert.Equal(sidewaysPerSecond * 0.1f, moved.X, 2);
    }

    [Fact]
    public void BeforeGame_ThePlayerStandsStill()
    {
        var (rig, player, _) = RunnerRig.WithRunner();
        using var _ = rig;
        var at = player.Transform.Position;

        rig.Kit.StepSeconds(0.5f);

        Assert.Equal(at, player.Transform.Position);
    }

    [Fact]
    public void AddScore_ThreeTimes_CountsThree()
    {
        var (rig, player, _) = RunnerRig.WithRunner();
        using var _ = rig;
        player.AddScore(1);
        player.AddScore(1);
        player.AddScore(1);
        Assert.Equal(3, player.ScoreCounter);
    }
}
