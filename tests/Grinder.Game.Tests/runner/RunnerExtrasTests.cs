/*
 * Covers the smaller parts of the runner game: coins, touch triggers, the joystick's visibility,
 * the death effect and the progress bar. Trigger tests move a body into a box by setting its
 * position and then step the kit, since the contact is noticed during a physics step. Display
 * tests assign the manager's GameState and read the result, in several cases without a frame in
 * between. Bodies start away from the boxes, so that a touch happens when the test wants it.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Runner;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.Runner;

public class RunnerExtrasTests
{
    [Theory]
    [InlineData("Player", true, 5, true)]
    [InlineData("AI", true, 5, true)]
    [InlineData("Player", false, 0, false)]
    [InlineData("Untagged", true, 0, false)]
    public void Coin_PaysPlayerAndAiCarriersOnly(string tag, bool carriesPlayer, int expectedScore, bool removed)
    {
        var (rig, runner, _) = RunnerRig.WithRunner();
        using var _ = rig;
        var coin = RunnerRig.Trigger<CoinCollect>("Coin", new Vector3(0f, 1f, 20f), Vector3.One);
        coin.coinValue = 5;
        var carrier = rig.AddRunner("Carrier", new Vector3(30f, 0.05f, 30f), tag);
        // Where no Player is wanted it is removed from the carrier, and a bare capsule with the
        // same tag does the touching. This separates the two conditions: the right tag without a
        // Player pays nothing, and neither does a Player with the wrong tag.
        if (!carriesPlayer) Entity.Destroy(carrier);
        var body = carriesPlayer ? carrier.Entity : Toucher(tag);
        rig.Kit.Step();

        body.Transform.Position = new Vector3(0f, 0.05f, 20f);
        rig.Kit.Step(3);

        Assert.Equal(expectedScore, carriesPlayer ? carrier.ScoreCounter : 0);
        Assert.Equal(removed, coin.IsDestroyed);
        // The rig's own runner stands 20 units away and gets nothing: the coin pays the body that
        // touched it, not the manager's player.
        Assert.Equal(0, runner.ScoreCounter);
    }

    [Fact]
    public void TouchTrigger_RefusedRequest_NeverFiresAgain()
    {
        var (rig, runner, _) = RunnerRig.WithRunner();
        using var _ = rig;
        var finish = RunnerRig.Trigger<SetStateWhenPlayerTouch>("Finish", new Vector3(0f, 1f, 10f), new Vector3(4f, 2f, 1f));
        finish.stateToSet = GameStates.LEVELCOMPLETE;
        var heard = new List<GameStates>();
        GameManager.OnGameStateChange += heard.Add;

        runner.Transform.Position = new Vector3(0f, 0.05f, 10f);
        rig.Kit.Step(2);
        // The touch is used up even though the change from MENU to LEVELCOMPLETE was refused.
        Assert.True(finish.AlreadyTouched);
        Assert.Equal(GameStates.MENU, rig.Manager.GameState);

        // Leaving the box and coming back makes a second entry, now in GAME, where a trigger that
        // was still armed could succeed.
        runner.Transform.Position = new Vector3(0f, 0.05f, 30f);
        rig.Kit.Step(2);
        rig.Manager.SetState(GameStates.GAME);
        runner.Transform.Position = new Vector3(0f, 0.05f, 10f);
        rig.Kit.Step(2);

        Assert.Equal(GameStates.GAME, rig.Manager.GameState);
        Assert.Equal(new[] { GameStates.GAME }, heard);
        // The event is static and outlives this rig, so the handler has to come off. Naming
        // heard.Add again works because delegates with the same target and method are equal.
        GameManager.OnGameStateChange -= heard.Add;
    }

    [Fact]
    public void TouchTrigger_IgnoresUntaggedThenFiresForThePlayer()
    {
        var (rig, runner, _) = RunnerRig.WithRunner();
        using var _ = rig;
        rig.Manager.SetState(GameStates.GAME);
        // No stateToSet is given, so the wall asks for its default, which the end of the test
        // shows to be GAMEOVER.
        var wall = RunnerRig.Trigger<SetStateWhenPlayerTouch>("Wall", new Vector3(0f, 1f, 10f), new Vector3(4f, 2f, 1f));
        var stranger = Toucher("Untagged");
        rig.Kit.Step();

        stranger.Transform.Position = new Vector3(0f, 0.05f, 10f);
        rig.Kit.Step(2);
        Assert.False(wall.AlreadyTouched);
        Assert.Equal(GameStates.GAME, rig.Manager.GameState);

        stranger.Transform.Position = new Vector3(-30f, 0.05f, 30f);
        // At 12 units per second the runner would pass Z = 12 in this time. The wall's near face
        // is at 9.5, so a runner that ends short of 10 was stopped by the touch.
        rig.Kit.StepSeconds(1f);

        Assert.Equal(GameStates.GAMEOVER, rig.Manager.GameState);
        Assert.True(runner.Transform.Position.Z < 10f);
    }

    [Fact]
    public void JoyStick_HiddenFirst_ShownInGameWithARunner_HiddenByEveryOtherState()
    {
        var (rig, _, _) = RunnerRig.WithRunner();
        using var _ = rig;
        // A holder of its own is needed because the rig's JoyStickCanvas sits on a deactivated
        // entity.
        var holder = rig.Kit.Add<JoyStickCanvas>("Holder");
        holder.joyStick = rig.JoyStick;
        rig.Kit.Step();
        Assert.False(rig.JoyStick.Entity.ActiveSelf);

        foreach (var state in new[] { GameStates.MENU, GameStates.LEVELCOMPLETE, GameStates.GAMEOVER })
        {
            rig.Manager.GameState = GameStates.GAME;
            // Entering GAME a second time in a row must leave the joystick shown.
            rig.Manager.GameState = GameStates.GAME;
            Assert.True(rig.JoyStick.Entity.ActiveSelf);
            rig.Manager.GameState = state;
            Assert.False(rig.JoyStick.Entity.ActiveSelf);
        }
    }

    [Fact]
    public void JoyStick_StaysHiddenInGameWithoutARunner()
    {
        using var rig = RunnerRig.Create();
        var holder = rig.Kit.Add<JoyStickCanvas>("Holder");
        holder.joyStick = rig.JoyStick;
        rig.Kit.Step();

        // Create leaves the manager without a player, and the state alone is not enough to show
        // the joystick.
        rig.Manager.GameState = GameStates.GAME;

        Assert.False(rig.JoyStick.Entity.ActiveSelf);
    }

    [Fact]
    public void DeathEffect_GameOverSwapsTheModelForTheEffect_OtherStatesDoNothing()
    {
        using var rig = RunnerRig.Create();
        var death = rig.Kit.Add<DeathEffect>("Death");
        death.mesh = Entity.Create("Model");
        death.effect = Entity.Create("Burst");
        death.effect.SetActive(false);

        // No frame is run in this test, so the swap has to happen within the state assignment
        // itself.
        rig.Manager.GameState = GameStates.GAME;
        rig.Manager.GameState = GameStates.MENU;
        Assert.True(death.mesh.ActiveSelf);
        Assert.False(death.effect.ActiveSelf);

        rig.Manager.GameState = GameStates.GAMEOVER;
        Assert.False(death.mesh.ActiveSelf);
        Assert.True(death.effect.ActiveSelf);
    }

    [Theory]
    [InlineData(25f, 0.25f)]
    [InlineData(150f, 1.5f)]
    public void ProgressBar_FillsWithTheRunnersDepth(float z, float fill)
    {
        var (rig, runner, movement) = RunnerRig.WithRunner();
        using var _ = rig;
        var bar = rig.Kit.Add<PlayerProgressBar>("Bar");
        bar.maxValue = 100f;
        bar.mask = Entity.Create("Mask").AddComponent<Image>();
        rig.Manager.GameState = GameStates.GAME;
        // Keeps the runner where the test puts it: one more step at speed 12 would add 0.24,
        // turning a fill of 0.25 into 0.252 and failing at three decimals.
        movement.Stop();
        runner.Transform.Position = new Vector3(0f, 0.05f, z);
        rig.Kit.Step();
        rig.Manager.GameState = GameStates.GAMEOVER;

        // Fill is Z divided by maxValue and is not capped, so a depth of 150 out of 100 gives 1.5.
        Assert.Equal(fill, bar.mask.fillAmount, 3);

        // Once the game is over the bar keeps its last fill, even if the runner is moved.
        runner.Transform.Position = new Vector3(0f, 0.05f, 5f);
        rig.Kit.Step();
        Assert.Equal(fill, bar.mask.fillAmount, 3);
    }

    /// <summary>A capsule mover with a tag and no <see cref="Player"/>.</summary>
    private static Entity Toucher(string tag)
    {
        var entity = Entity.Create("Toucher");
        entity.Tag = tag;
        entity.Layer = Layers.IgnoreRaycast;
        // Parked off to the side, clear of the coin and the wall, until a test moves it in.
        entity.Transform.Position = new Vector3(-30f, 0.05f, 30f);
        var controller = entity.AddComponent<CharacterController>();
        controller.center = new Vector3(0f, 1f, 0f);
        return entity;
    }
}
