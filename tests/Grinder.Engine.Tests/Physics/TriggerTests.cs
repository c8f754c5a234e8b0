/*
 * Checks which trigger messages reach which entities, and when. A test places a trigger zone and a
 * body, attaches PhysicsMessageRecorder components, steps the host and counts the recorded Enter,
 * Stay and Exit calls. The counting rule behind the numbers is that the first step of an overlap
 * reports Enter and each later step reports Stay, so n steps inside give one Enter and n - 1 Stays
 * per collider pair. The cases vary what could break this: removal, re-enabling, compound bodies,
 * sleep, disabled receivers and ignored layers.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using static Grinder.Engine.Tests.Physics.PhysicsKit;
using PhysicsWorld = Grinder.Engine.Physics.Physics;

namespace Grinder.Engine.Tests.Physics;

/// <summary>
/// Shares its collection with other tests of static engine state, so that the layer rule and
/// raycast world are not used by two of these classes at once.
/// </summary>
[Collection("Engine statics")]
public class TriggerTests
{
    /// <summary>A layer the engine leaves unnamed, as a game would use for picked-up objects.</summary>
    private const int PickedLayer = 8;

    [Fact]
    public void BodyPassingThroughZone_EnterOnceStayEveryStepExitOnce_OnBothEntities()
    {
        using var host = new HeadlessHost(0.02f);
        var zone = Add<PhysicsMessageRecorder>(Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true));
        var body = Body("box", new Vector3(-3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
        var box = Add<PhysicsMessageRecorder>(body);
        body.Velocity = new Vector3(2f, 0f, 0f);
        // At 2 m/s the box goes from x -3 to 3. It touches the zone when its centre passes -1.25
        // and leaves at 1.25, so both events fall well inside the run.
        host.StepSeconds(3f);

        foreach (var (recorder, other) in new[] { (zone, "box"), (box, "zone") })
        {
            Assert.Equal(1, recorder.Count("Enter", other));
            Assert.Equal(1, recorder.Count("Exit", other));
            Assert.Equal("Enter:" + other, recorder.Calls[0]);
            Assert.Equal("Exit:" + other, recorder.Calls[^1]);
            // Whatever is left after one Enter and one Exit must be Stays from the same partner,
            // so no other message can hide in the log.
            Assert.Equal(recorder.Calls.Count - 2, recorder.Count("Stay", other));
            // One stay per step, in consecutive steps (one step per frame here).
            Assert.Equal(recorder.StayFrames.Count, recorder.StayFrames.Distinct().Count());
            Assert.Equal(recorder.StayFrames[^1] - recorder.StayFrames[0] + 1, recorder.StayFrames.Count);
        }
        // 2.5 m of overlap at 2 m/s is about 62 steps.
        Assert.InRange(zone.Count("Stay"), 58, 64);
    }

    [Fact]
    public void KinematicChildOfMovingBody_EntersStaticZone()
    {
        using var host = new HeadlessHost(0.02f);
        // The zone spans x 3.5 to 4.5. After 2.3 s the carrier has moved 4.6 m and the nail's
        // centre is at 4.08, so it has entered and not yet left.
        var zone = Add<PhysicsMessageRecorder>(Box("grinder", new Vector3(4f, 0f, 0f), new Vector3(1f, 4f, 4f), trigger: true));
        var carrier = Body("object", Vector3.Zero, Vector3.One, gravity: false);
        // The nail pokes 3 cm into the trailing face: a step of lag (4 cm at 2 m/s) would pull it out.
        var nail = Body("nail", new Vector3(-0.52f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.1f), kinematic: true, parent: carrier.Transform);
        // With the nail a trigger as well, it reports both its own carrier and the static zone,
        // the latter being a pair of two triggers.
        nail.GetComponent<BoxCollider>()!.isTrigger = true;
        var nailLog = Add<PhysicsMessageRecorder>(nail);
        carrier.Velocity = new Vector3(2f, 0f, 0f);
        host.StepSeconds(2.3f);
        Assert.Equal(1, zone.Count("Enter", "nail"));
        Assert.Equal(1, nailLog.Count("Enter", "grinder"));
        Assert.Equal(1, nailLog.Count("Enter", "object"));
        // An Exit here would mean that the nail's pose had fallen behind the carrier's in some
        // step.
        Assert.Equal(0, nailLog.Count("Exit", "object"));
    }

    /// <summary>
    /// The ways a collider can vanish from the world: two are deferred destructions, two take
    /// effect at once. The Stay count in the test depends on that difference.
    /// </summary>
    public enum Removal { DestroyEntity, DestroyCollider, DisableCollider, DeactivateEntity }

    [Theory]
    [InlineData(Removal.DestroyEntity)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateEntity)]
    public void ColliderLeavingTheWorldWhileInside_ReportsNoExit(Removal removal)
    {
        using var host = new HeadlessHost(0.02f);
        var zone = Add<PhysicsMessageRecorder>(Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true));
        var slice = Body("slice", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
        // Three steps inside give one Enter and two Stays, the base for the Stay counts expected
        // below.
        host.Step(3);
        Assert.Equal(1, zone.Count("Enter"));
        var collider = slice.GetComponent<BoxCollider>()!;
        switch (removal)
        {
            case Removal.DestroyEntity: Entity.Destroy(slice.Entity); break;
            case Removal.DestroyCollider: Entity.Destroy(collider); break;
            case Removal.DisableCollider: collider.Enabled = false; break;
            case Removal.DeactivateEntity: slice.Entity.SetActive(false); break;
        }
        host.Step(5);
        // Exit is for overlaps that end by movement; a collider that disappears ends its overlap
        // silently.
        Assert.Equal(0, zone.Count("Exit"));
        // Destruction waits for the end of the next frame, so one more step still sees it.
        Assert.Equal(removal is Removal.DestroyEntity or Removal.DestroyCollider ? 3 : 2, zone.Count("Stay"));
    }

    [Fact]
    public void ColliderEnabledAgainInside_EntersAgain()
    {
        using var host = new HeadlessHost(0.02f);
        var zone = Add<PhysicsMessageRecorder>(Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true));
        var collider = Body("box", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), gravity: false).GetComponent<BoxCollider>()!;
        host.Step(2);
        // No step runs between switching off and on, yet the collider must count as newly arrived:
        // a second Enter, and no Exit for the first overlap.
        collider.Enabled = false;
        collider.Enabled = true;
        host.Step(2);
        Assert.Equal(2, zone.Count("Enter"));
        Assert.Equal(0, zone.Count("Exit"));
    }

    [Fact]
    public void CompoundBodyWithTwoCollidersInZone_TwoStaysPerStep_AlsoOnTheBodyEntity()
    {
        using var host = new HeadlessHost(0.02f);
        var zone = Add<PhysicsMessageRecorder>(Box("zone", Vector3.Zero, new Vector3(4f, 2f, 2f), trigger: true));
        var root = Entity.Create("object");
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        // The root has no collider of its own, so whatever it records was passed on from its
        // children's colliders to the entity that holds the body.
        var rootLog = root.AddComponent<PhysicsMessageRecorder>();
        var a = Add<PhysicsMessageRecorder>(Box("sliceA", new Vector3(-1f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), parent: root.Transform));
        var b = Add<PhysicsMessageRecorder>(Box("sliceB", new Vector3(1f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), parent: root.Transform));
        // Eleven steps give each slice one Enter and ten Stays. The zone and the root see both
        // slices, hence 20 Stays there, while each slice sees just its own ten.
        host.Step(11);

        Assert.Equal(2, zone.Count("Enter"));
        Assert.Equal(20, zone.Count("Stay"));
        Assert.Equal(10, zone.Count("Stay", "sliceA"));
        Assert.Equal(20, rootLog.Count("Stay", "zone"));
        Assert.Equal(10, a.Count("Stay", "zone"));
        Assert.Equal(10, b.Count("Stay", "zone"));
    }

    [Fact]
    public void ColliderOnTheBodyEntity_MessagesArriveOnce()
    {
        using var host = new HeadlessHost(0.02f);
        Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        // Collider and Rigidbody sit on the same entity, so it is the receiver in both roles. It
        // must still be told once: one Enter and five Stays in six steps, not double.
        var box = Add<PhysicsMessageRecorder>(Body("box", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), gravity: false));
        host.Step(6);
        Assert.Equal(1, box.Count("Enter"));
        Assert.Equal(5, box.Count("Stay"));
    }

    [Fact]
    public void StaticColliderInStaticTrigger_NoMessages()
    {
        using var host = new HeadlessHost(0.02f);
        var zone = Add<PhysicsMessageRecorder>(Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true));
        // Neither side has a Rigidbody. The boxes overlap fully, yet a pair without a body reports
        // nothing.
        var wall = Add<PhysicsMessageRecorder>(Box("wall", Vector3.Zero, Vector3.One));
        host.Step(5);
        Assert.Empty(zone.Calls);
        Assert.Empty(wall.Calls);
    }

    [Fact]
    public void SliceTriggerOfABody_ExitsAStaticTriggerZone()
    {
        using var host = new HeadlessHost(0.02f);
        var end = Add<PhysicsMessageRecorder>(Box("conveyorEnd", Vector3.Zero, new Vector3(1f, 2f, 2f), trigger: true));
        var body = Body("object", new Vector3(-2f, 0f, 0f), new Vector3(0.4f, 0.4f, 0.4f), gravity: false);
        // Makes both partners triggers. The body travels from x -2 to 2 and overlaps the zone
        // while its centre is between -0.7 and 0.7, so it enters and leaves within the run.
        body.GetComponent<BoxCollider>()!.isTrigger = true;
        var slice = Add<PhysicsMessageRecorder>(body);
        body.Velocity = new Vector3(2f, 0f, 0f);
        host.StepSeconds(2f);
        Assert.Equal(1, slice.Count("Enter", "conveyorEnd"));
        Assert.Equal(1, slice.Count("Exit", "conveyorEnd"));
        Assert.Equal(1, end.Count("Exit", "object"));
    }

    [Fact]
    public void DisabledBehaviourOfActiveEntity_StillGetsMessages()
    {
        using var host = new HeadlessHost(0.02f);
        var zone = Add<PhysicsMessageRecorder>(Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true));
        // Disabling the recorder must not cut off its physics messages; its entity stays active.
        zone.Enabled = false;
        Body("box", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
        host.Step(3);
        Assert.Equal(1, zone.Count("Enter"));
        Assert.Equal(2, zone.Count("Stay"));
    }

    [Fact]
    public void BodyAsleepInsideZone_KeepsStaying()
    {
        using var host = new HeadlessHost(0.02f);
        Ground();
        var zone = Add<PhysicsMessageRecorder>(Box("zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true));
        var body = Body("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        host.StepSeconds(3f);
        Assert.True(body.IsSleeping);
        Assert.Equal(1, zone.Count("Enter"));
        Assert.Equal(0, zone.Count("Exit"));
        // 3 s at 0.02 s are 150 steps: one Enter and 149 Stays. The count would fall short if
        // messages stopped once the body fell asleep.
        Assert.Equal(149, zone.Count("Stay"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZoneAddedOrMovedOntoASleepingBody_EntersAndKeepsStaying(bool moved)
    {
        using var host = new HeadlessHost(0.02f);
        Ground();
        var body = Body("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var zone = Box("zone", new Vector3(moved ? 10f : 0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        // The body must be asleep before the zone arrives, otherwise the overlap would be found by
        // ordinary movement of the body.
        host.StepSeconds(3f);
        Assert.True(body.IsSleeping);
        if (moved) zone.Transform.Position = new Vector3(0f, 1f, 0f);
        else zone = Box("zone 2", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        // Attached only now, so the log starts with the new overlap. In the case that isn't moved,
        // the first zone already covers the body and only the second one is recorded.
        var recorder = Add<PhysicsMessageRecorder>(zone);
        host.Step(20);

        // Still asleep after 20 steps, so the zone found the body without waking it, and reported
        // one Enter and 19 Stays.
        Assert.True(body.IsSleeping);
        Assert.Equal(1, recorder.Count("Enter", "box"));
        Assert.Equal(19, recorder.Count("Stay", "box"));
        Assert.Equal(0, recorder.Count("Exit"));
    }

    [Fact]
    public void LayersThatIgnoreEachOther_ReportNoTriggerMessages()
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsWorld.IgnoreLayerCollision(PickedLayer, Layers.Default);
        var zone = Add<PhysicsMessageRecorder>(Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true));
        var nail = Body("nail", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
        // The layer is set before the first step, so the pair never meets under the default layer,
        // where this arrangement would report an Enter.
        nail.Entity.Layer = PickedLayer;
        host.Step(3);
        Assert.Empty(zone.Calls);
    }
}
