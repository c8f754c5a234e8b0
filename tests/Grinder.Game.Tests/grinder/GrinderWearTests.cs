/*
 * Plays the shipped first level through LevelPlayer and measures the grinder's durability and its
 * visible effects. Probes carrying the object or nail tag are placed by the tests, so contact
 * happens at a known time. Rates are taken as the difference over a timed stretch, with a
 * tolerance for whole frames. Listeners on static events are added after the kit exists, because a
 * new kit empties those events.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using Grinder.Game.Belt;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;

namespace Grinder.Game.Tests.Grinder;

/// <summary>The grinder's wear, recovery, heat, release penalty and break, in the shipped first level.</summary>
public class GrinderWearTests
{
    private static Entity Probe(string tag, int colliders) => LevelPlayer.Probe(tag, colliders);

    private static Transform Child(Transform parent, string name) => LevelPlayer.Descendant(parent, name);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void WhileRunning_EachStayingColliderWearsAtTheDecreaseRate(int colliders)
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        level.PressButton();
        Probe(Sanding.SandingObjectTag, colliders);
        kit.StepSeconds(0.25f);
        var start = level.Sanding.CurrentDurability;

        kit.StepSeconds(1f);

        var worn = start - level.Sanding.CurrentDurability;
        // One collider costs 6.5 in the second and two cost 13, so an object made of several
        // colliders wears the grinder faster.
        Assert.Equal(colliders * 6.5f, worn, 0.3f);
    }

    [Fact]
    public void WhileStanding_ContactDoesNotWear_AndDurabilityRecoversAtTheRecoverRate()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        level.PressButton();
        var probe = Probe(Sanding.SandingObjectTag, 1);
        kit.StepSeconds(2f);
        level.ReleaseButton();
        var start = level.Sanding.CurrentDurability;
        // Two seconds at 6.5 take about 13 off the starting 100, leaving about 87.
        Assert.InRange(start, 80f, 90f);

        kit.StepSeconds(0.5f);

        // The probe is still there, yet half a second adds 14 * 0.5 = 7.
        Assert.Equal(start + 14f * 0.5f, level.Sanding.CurrentDurability, 0.3f);
        Assert.Equal(GameStates.GAME, level.State);
        Assert.False(probe.IsDestroyed);
    }

    [Fact]
    public void NailWhileRunning_EmptiesDurability_AndTheNextObjectContactBreaksTheGrinder()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        var breaks = 0;
        Sanding.OnSandingBreak += () => breaks++;
        level.Play();
        level.PressButton();
        var rotor = level.Sanding.sandingController!.rotateMesh!;

        Probe(Sanding.SwipeObjectTag, 1);
        kit.Step(3);
        // The nail alone empties the grinder; the break needs a further contact with an object at
        // zero durability, so the state is still GAME here.
        Assert.Equal(0f, level.Sanding.CurrentDurability);
        Assert.Equal(GameStates.GAME, level.State);
        Assert.True(rotor.Entity.ActiveSelf);
        Assert.Equal(0, breaks);

        Probe(Sanding.SandingObjectTag, 1);
        kit.Step(3);

        Assert.Equal(GameStates.GAMEOVER, level.State);
        // A lower bound, so more than one raise of the event is accepted.
        Assert.True(breaks >= 1);
        Assert.False(rotor.Entity.ActiveSelf);
        Assert.False(level.Sanding.sandingController.CanAvailable);
        var grinder = level.Sanding.Transform;
        for (var i = 0; i < 6; i++) Assert.True(Child(grinder, "Fragment " + i).Entity.ActiveSelf);
        kit.StepSeconds(0.3f);
        // A fragment may have no velocity at this moment, so having left the grinder's position
        // counts as well as moving.
        Assert.True(Child(grinder, "Fragment 0").Entity.GetComponent<Rigidbody>()!.Velocity != Vector3.Zero || Child(grinder, "Fragment 0").Position != grinder.Position);
    }

    [Fact]
    public void NailWhileStanding_EmptiesDurability_ButRecoveryLiftsItBeforeTheObjectArrives_NoBreak()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        var nail = Probe(Sanding.SwipeObjectTag, 1);
        kit.Step(2);
        // Recovery at 14 per second adds 14 * 3 / 60 = 0.7 in three frames, which allows one more
        // frame than the two stepped.
        Assert.InRange(level.Sanding.CurrentDurability, 0f, 14f * 3f / 60f);
        // Moves the nail away, so that it can't empty the grinder again while recovery runs.
        nail.Transform.Position = new Vector3(0f, 1.2f, 3f);
        kit.Step(3);

        Probe(Sanding.SandingObjectTag, 1);
        kit.StepSeconds(0.5f);

        Assert.Equal(GameStates.GAME, level.State);
        Assert.True(level.Sanding.sandingController!.rotateMesh!.Entity.ActiveSelf);
        Assert.True(level.Sanding.CurrentDurability > 0f);
    }

    /// <summary>Current durability 100 at the release; the full value is set while the button is held.</summary>
    [Theory]
    [InlineData(125f, 125f, 1f)]
    [InlineData(160f, 120f, 0.75f)]
    [InlineData(213.33333f, 120f, 0.5625f)]
    [InlineData(300f, 168.75f, 0.5625f)]
    public void ReleaseOnTheButton_RunsTheStopTwice_EachLoweringAWornGrinder(float full, float expectedFull, float recoverFactor)
    {
        // A stop multiplies the full value and the recovery rate by 0.75 when current / full is
        // low enough: 0.625 is, 0.8 is not. From 160 the first stop gives 120, then 100 / 120 =
        // 0.83 is spared. From 213.33 both cut, through 160 to 120. From 300 they give 225, then
        // 168.75, and recovery ends at 14 * 0.5625.
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        var stops = 0;
        ConveyorButtonManager.OnSandingStop += _ => stops++;
        level.PressButton();
        kit.Step();
        Assert.Equal(100f, level.Sanding.CurrentDurability);
        level.Attributes.Durability = full;

        level.ReleaseButton();

        // Releasing over the button raises the stop twice; a touch that began away from it raises
        // it once, as the next test shows.
        Assert.Equal(2, stops);
        Assert.Equal(100f, level.Sanding.CurrentDurability, 0.5f);
        Assert.Equal(expectedFull, level.Attributes.Durability, 0.01f);
        Assert.Equal(14f * recoverFactor, level.Sanding.durabilityRecoverMultiplier, 0.001f);
    }

    [Fact]
    public void TouchThatBeganOffTheButton_StillStopsTheBelt_AndRaisesTheStop()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        var stops = 0;
        ConveyorButtonManager.OnSandingStop += _ => stops++;
        level.Pointer.Source.SetPointer(5f, 5f);
        level.Pointer.Source.Press();
        kit.Step(3);
        Assert.False(level.Sanding.sandingController!.CanAvailable);
        level.Pointer.Source.Release();
        kit.Step();
        Assert.Equal(1, stops);
        Assert.Equal(GameStates.GAME, level.State);
    }

    /// <summary>Current durability 100; the full value sets the heat ratio. The grinder is held so nothing recovers.</summary>
    [Theory]
    [InlineData(100f / 0.7f, false, 1f)]
    [InlineData(100f / 0.45f, true, 1f)]
    [InlineData(100f / 0.2f, false, 1.8f)]
    public void Heat_ColoursTheDrum_AndStartsOrGrowsTheSmokeByBand(float full, bool smokePlays, float smokeScale)
    {
        // The ratio current / full picks the band. At 0.7 there is no smoke, at 0.45 it plays at
        // normal size, and at 0.2 it grows to 1.8 but is not started by that band.
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        level.PressButton();
        kit.Step();
        level.Attributes.Durability = full;

        kit.StepSeconds(0.8f);

        var r = 100f / full;
        var grinder = level.Sanding.Transform;
        var drum = Child(Child(grinder, "Rotor"), "Drum").Entity.GetComponent<MeshRenderer>()!;
        // Green and blue follow the ratio while red stays 1, so a worn grinder turns redder.
        Assert.Equal(new Color(1f, r, r, 1f), drum.material.color);
        foreach (var name in new[] { "Smoke L", "Smoke R" })
        {
            var smoke = Child(grinder, name);
            Assert.Equal(smokePlays, smoke.Entity.GetComponent<ParticleSystem>()!.IsPlaying);
            Assert.Equal(smokeScale, smoke.LocalScale.X, 3);
        }
    }

    [Fact]
    public void HeldButton_SpinsTheRotorTowardsTheUpgradedSpeed_ReleasedItStandsAtOnce()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        var controller = level.Sanding.sandingController!;
        var rotor = controller.rotateMesh!;
        level.PressButton();
        kit.StepSeconds(2f);
        // The speed closes in on 360 without passing it, so the top 5 percent is accepted, 342 to
        // 360.
        Assert.InRange(controller.CurrentSpeed, 0.95f * 360f, 360f);
        var before = rotor.LocalRotation;
        kit.Step();
        Assert.NotEqual(before, rotor.LocalRotation);

        level.ReleaseButton();
        var stopped = rotor.LocalRotation;
        kit.Step(5);

        // CurrentSpeed is still high five frames after the release while the rotor stands, so it
        // can't tell whether the rotor turns.
        Assert.True(controller.CurrentSpeed > 100f);
        Assert.Equal(stopped, rotor.LocalRotation);
    }
}
