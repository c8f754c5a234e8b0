/*
 * Presses and releases the conveyor button in booted levels and checks what hangs on it: the cap's
 * blend shape weight, the button's scale, its shaking, and what must end when play stops during a
 * press. The weight and the scale move over several frames, so tests step a set time before they
 * read a final value. Shaking needs both a held press and a grinder contact, so those tests wait
 * for the contact first.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Belt;
using Grinder.Game.Grinder;
using Grinder.Game.Slicing;

namespace Grinder.Game.Tests.Belt;

/// <summary>The hold button's press animation, its scale by game state, and the shake of a single object.</summary>
public class ConveyorButtonTests
{
    [Fact]
    public void ReleaseHalfwayThroughThePress_ReturnsFromTheWeightReached()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        level.PressButton();
        // Short enough to stop partway: the full press later in this test is given 0.2 seconds to
        // reach 100.
        kit.StepSeconds(0.05f);
        var reached = level.Button.BlendShapeWeight;
        Assert.InRange(reached, 1f, 99f);

        level.ReleaseButton();
        var trace = new List<float> { level.Button.BlendShapeWeight };
        for (var f = 0; f < 4; f++) { kit.Step(); trace.Add(level.Button.BlendShapeWeight); }
        // The press tween still takes its step in the frame of the release; from there the cap only rises back.
        for (var i = 1; i < trace.Count; i++) Assert.True(trace[i] < trace[i - 1], $"reached {reached}, then {string.Join(", ", trace)}");
        // The first entry may still lie above the weight reached but must stay under 100. The next
        // one must already be below it, which rules out a return that first jumps to the fully
        // pressed end.
        Assert.True(trace[0] < 100f && trace[1] < reached);
        kit.StepSeconds(0.2f);

        Assert.Equal(0f, level.Button.BlendShapeWeight, 3);
        level.PressButton();
        kit.StepSeconds(0.2f);
        Assert.Equal(100f, level.Button.BlendShapeWeight, 3);
    }

    [Theory]
    [InlineData(GameStates.GAME, 0.8f)]
    [InlineData(GameStates.GAMEOVER, 0f)]
    [InlineData(GameStates.LEVELCOMPLETE, 0f)]
    public void StateChange_GrowsTheButtonForPlay_AndShrinksItOtherwise(GameStates state, float scale)
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        Assert.Equal(0f, level.Button.Transform.LocalScale.X, 3);
        level.Play();
        Assert.Equal(0.8f, level.Button.Transform.LocalScale.X, 3);
        // Play has already set GAME, so that row only checks that the scale stays at 0.8.
        if (state != GameStates.GAME) GameManager.Instance!.SetState(state);
        kit.StepSeconds(0.45f);
        // This compares all three axes exactly, so the scaling must have finished within the 0.45
        // seconds.
        Assert.Equal(new Vector3(scale), level.Button.Transform.LocalScale);
    }

    [Fact]
    public void SingleObjectLevel_ShakesFromTheFirstGrinderContact_PausesOnRelease_StopsForGoodAtTheBreak()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, "Level4");
        level.Play();
        level.PressButton();
        // Holding the button is not enough to shake; the object has not touched the grinder yet.
        Assert.False(level.Button.IsShaking);
        kit.Host.WaitUntil("an object touches the grinder", () => level.Sanding.LastContactTime > 0f, 60 * 30);
        kit.Step();
        Assert.True(level.Button.IsShaking);

        level.ReleaseButton();
        Assert.False(level.Button.IsShaking);
        level.PressButton();
        Assert.True(level.Button.IsShaking);

        // A probe with the swipe tag brings game over within three frames. That must end the shake
        // and clear the current object although the button was not released.
        LevelPlayer.Probe(Sanding.SwipeObjectTag);
        kit.Step(3);
        Assert.Equal(GameStates.GAMEOVER, level.State);
        Assert.False(level.Button.IsShaking);
        Assert.Null(level.Button.CurrentObject);
    }

    [Fact]
    public void SpawningLevel_NeverShakes()
    {
        using var kit = new GameTestKit();
        // Switches canVibrate on for this level, so the missing shake cannot be put down to that
        // flag. The test also makes sure that contact was made and that a current object is set.
        var level = LevelPlayer.Boot(kit, patches: new Dictionary<string, Action<System.Text.Json.Nodes.JsonNode>> { ["scenes/Level1.json"] = doc => LevelPlayer.Fields(doc, "ConveyorButton", "ConveyorButtonManager")["canVibrate"] = true });
        level.Play();
        level.PressButton();
        kit.Host.WaitUntil("an object touches the grinder", () => level.Sanding.LastContactTime > 0f, 60 * 30);
        kit.StepSeconds(0.5f);
        Assert.NotNull(level.Button.CurrentObject);
        Assert.False(level.Button.IsShaking);
    }

    [Theory]
    [InlineData(GameStates.LEVELCOMPLETE)]
    [InlineData(GameStates.GAMEOVER)]
    public void PressHeldWhenPlayStops_EndsAsIfLifted_NothingRunsPaysOrWearsAfterwards(GameStates state)
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        var stops = 0;
        void CountStop(DissolveObject? _) => stops++;
        ConveyorButtonManager.OnSandingStop += CountStop;
        try
        {
            level.PressButton();
            kit.Host.WaitUntil("the first slice is paid", () => level.Balance > 0f, 60 * 60);
            // Mid-object: the grinder is on the crate and the belt carries it.
            GameManager.Instance!.SetState(state);
            // The state change alone must raise the stop event, exactly once, with no release
            // call.
            Assert.Equal(1, stops);
            var balance = level.Balance;
            var durability = level.Sanding.CurrentDurability;
            // Lets riders coast to rest before their positions are taken; motion left over from
            // the belt would otherwise break the 0.05 limit below.
            kit.StepSeconds(1f);
            // Settled: the belt no longer carries anything.
            var riders = Positions(level.Belt.OnBelt);
            kit.StepSeconds(2f);

            Assert.False(level.Sanding.sandingController!.CanAvailable);
            Assert.Equal(0f, level.Button.BlendShapeWeight, 3);
            Assert.Equal(balance, level.Balance);
            // Durability may stay or rise after play has stopped, but it must not fall.
            Assert.True(level.Sanding.CurrentDurability >= durability, $"durability {durability} fell to {level.Sanding.CurrentDurability} behind the result screen");
            Assert.True(level.Sanding.sandingController.rotateMesh!.Entity.ActiveSelf, "the grinder burst behind the result screen");
            var after = Positions(level.Belt.OnBelt);
            // Riders are matched by index up to the shorter list, so one that has left the belt
            // meanwhile does not cause an index error.
            for (var i = 0; i < Math.Min(riders.Count, after.Count); i++) Assert.True(Vector3.Distance(riders[i], after[i]) < 0.05f, $"a rider moved from {riders[i]} to {after[i]}");

            // The finger lifted later on the result screen ends a press that is already over.
            level.ReleaseButton();
            Assert.Equal(state, level.State);
            Assert.Equal(balance, level.Balance);
        }
        finally
        {
            // The event is static and outlives the kit, so the handler is removed even when an
            // assertion fails; otherwise it would go on counting during later tests.
            ConveyorButtonManager.OnSandingStop -= CountStop;
        }
    }

    /// <summary>
    /// Takes a snapshot: Vector3 is a value type, so later frames do not alter the positions in the
    /// returned list.
    /// </summary>
    private static List<Vector3> Positions(IReadOnlyList<Engine.Physics.Rigidbody> bodies)
    {
        var list = new List<Vector3>();
        for (var i = 0; i < bodies.Count; i++) list.Add(bodies[i].Transform.Position);
        return list;
    }
}
