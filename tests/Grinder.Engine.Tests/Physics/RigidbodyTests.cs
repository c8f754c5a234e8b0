/*
 * Checks how dynamic, kinematic and static bodies behave in the running engine: falling, pushing,
 * collider ownership, impulses, teleporting and leaving the simulation. Each test opens a headless
 * host with a 0.02 s step, builds its scene through the PhysicsKit helpers, advances the host by
 * steps or seconds and then reads transforms, velocities or the physics system's counts. Changes
 * made between steps are judged after the host has run again, so the position of the step calls
 * within a test is part of what it checks. Tolerances leave room for solver error, while exact
 * comparisons mark values that must not move at all.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using static Grinder.Engine.Tests.Physics.PhysicsKit;
using PhysicsWorld = Grinder.Engine.Physics.Physics;

namespace Grinder.Engine.Tests.Physics;

/// <summary>
/// xUnit runs test classes of the same collection one after another. These tests need that because
/// entities, the running engine and the raycasts are reached through static members.
/// </summary>
[Collection("Engine statics")]
public class RigidbodyTests
{
    [Fact]
    public void Fall_OntoStaticBox_RestsOnItsTop()
    {
        using var host = new HeadlessHost(0.02f);
        Ground();
        var box = Body("box", new Vector3(0f, 3f, 0f), Vector3.One);
        host.StepSeconds(3f);
        // The unit box's centre rests half its height, 0.5, above the ground's top at y 0.
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.015f);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void KinematicMovedByTransform_PushesDynamicBox()
    {
        using var host = new HeadlessHost(0.02f);
        Ground();
        var pushed = Body("pushed", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var pusher = Body("pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One, kinematic: true);
        // 100 steps of 0.04 m carry the pusher 4 m, from x -2 to 2, a pace of 2 m/s. Its front
        // face ends at 2.5, so the pushed unit box must have its centre near 3; the 2.9 limit
        // allows a little overlap.
        for (var i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0f, 0f);
            host.Step();
        }
        Assert.Equal(2f, pusher.Transform.Position.X, 0.001f);
        Assert.True(pushed.Transform.Position.X > 2.9f, $"pushed box at {pushed.Transform.Position.X}");
    }

    [Fact]
    public void KinematicChildOfDynamicBody_IsCarriedWithIt()
    {
        using var host = new HeadlessHost(0.02f);
        var parent = Body("object", Vector3.Zero, Vector3.One, gravity: false);
        // The nail is kinematic, so forces don't move it; it has to follow its parent's transform.
        // At 2 m/s for 1 s both should end near x 2, with the nail still 1 m above the parent.
        var nail = Body("nail", new Vector3(0f, 1f, 0f), new Vector3(0.1f, 0.5f, 0.1f), kinematic: true, parent: parent.Transform);
        parent.Velocity = new Vector3(2f, 0f, 0f);
        host.StepSeconds(1f);
        Assert.Equal(2f, parent.Transform.Position.X, 0.05f);
        Assert.Equal(parent.Transform.Position.X, nail.Transform.Position.X, 0.001f);
        Assert.Equal(1f, nail.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void KinematicSwitchedOff_StartsFalling()
    {
        using var host = new HeadlessHost(0.02f);
        var body = Body("nail", new Vector3(0f, 5f, 0f), Vector3.One, kinematic: true);
        host.StepSeconds(0.5f);
        Assert.Equal(5f, body.Transform.Position.Y, 0.001f);
        body.isKinematic = false;
        host.StepSeconds(0.5f);
        // Under ordinary gravity of 9.81 m/s², half a second of falling covers about 1.2 m, which
        // takes the body from 5 to below 4.
        Assert.True(body.Transform.Position.Y < 4f, $"still at {body.Transform.Position.Y}");
    }

    [Fact]
    public void AddedAfterItsColliders_AdoptsThemAsOneCompoundBody()
    {
        using var host = new HeadlessHost(0.02f);
        Ground();
        var root = Entity.Create("root");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var left = Box("left", new Vector3(-1f, 0f, 0f), Vector3.One, parent: root.Transform);
        var right = Box("right", new Vector3(1f, 0f, 0f), Vector3.One, parent: root.Transform);
        // This step lets the colliders enter the world without a body, so the Rigidbody added
        // below has to take over colliders that are already registered.
        host.Step();
        Assert.Null(left.AttachedRigidbody);

        var body = root.AddComponent<Rigidbody>();
        host.StepSeconds(2f);
        Assert.Same(body, left.AttachedRigidbody);
        Assert.Same(body, right.AttachedRigidbody);
        // Both boxes sit at the root's own height, so the root comes to rest at their half height,
        // 0.5. The unchanged 2 m gap and the single body show that they fell as one rigid piece.
        Assert.Equal(0.5f, root.Transform.Position.Y, 0.02f);
        Assert.Equal(2f, right.Transform.Position.X - left.Transform.Position.X, 0.001f);
        Assert.Equal(1, host.Runtime.RequireSystem<PhysicsSystem>().BodyCount);
    }

    [Fact]
    public void NearestAncestorBody_OwnsTheCollider()
    {
        using var host = new HeadlessHost(0.02f);
        var outer = Body("outer", Vector3.Zero, Vector3.One, gravity: false);
        var inner = Body("inner", new Vector3(0f, 2f, 0f), Vector3.One, kinematic: true, parent: outer.Transform);
        // The leaf has two bodies above it, inner and then outer. The search upwards must stop at
        // the first one, even though that one is kinematic.
        var leaf = Box("leaf", new Vector3(0f, 1f, 0f), Vector3.One, parent: inner.Transform);
        host.Step();
        Assert.Same(inner, leaf.AttachedRigidbody);
        Assert.Same(outer, outer.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Removed_ItsCollidersBecomeStatic()
    {
        using var host = new HeadlessHost(0.02f);
        var body = Body("box", new Vector3(0f, 5f, 0f), Vector3.One);
        host.StepSeconds(0.2f);
        // Destroys the Rigidbody component alone; the entity and its collider live on. Destruction
        // is deferred, so a step has to run before the resting height is sampled.
        Entity.Destroy(body);
        host.Step();
        var y = body.Transform.Position.Y;
        host.StepSeconds(0.5f);
        Assert.Null(body.Entity.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Compared without tolerance: a static collider must not drift, even though the body was
        // falling when it was removed.
        Assert.Equal(y, body.Transform.Position.Y);
        Assert.True(PhysicsWorld.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("box", hit.Collider.Entity.Name);
    }

    [Fact]
    public void ImpulseRightAfterActivation_GivesTheNewBodyItsVelocity()
    {
        using var host = new HeadlessHost(0.02f);
        var fragment = Body("fragment", Vector3.Zero, Vector3.One, gravity: false);
        fragment.mass = 2f;
        fragment.Entity.SetActive(false);
        // Stepping while inactive lets the body leave the simulation. The impulse below then
        // arrives after reactivation but before another step, and must not be lost.
        host.Step();
        fragment.Entity.SetActive(true);
        fragment.ApplyImpulse(new Vector3(4f, 0f, 0f));
        host.StepSeconds(1f);
        // Velocity gained is impulse over mass, 4 / 2 = 2 m/s, which gives 2 m of travel in the
        // one second simulated.
        Assert.Equal(2f, fragment.Velocity.X, 0.01f);
        Assert.Equal(2f, fragment.Transform.Position.X, 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OffCentreImpulse_TurnsTheBodyUnlessRotationIsFrozen(bool frozen)
    {
        using var host = new HeadlessHost(0.02f);
        var body = Body("box", Vector3.Zero, Vector3.One, gravity: false);
        body.freezeRotation = frozen;
        host.Step();
        // The impulse along z acts 0.5 m to the side of the centre, which gives a turning moment
        // about the y axis.
        body.ApplyImpulse(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 0f, 0f));
        host.StepSeconds(0.5f);
        // The dot product with identity is the cosine of half the turn, so 0.999 stands for
        // roughly 5 degrees. The absolute value is needed because q and -q describe the same
        // rotation.
        var turned = MathF.Abs(Quaternion.Dot(body.Transform.Rotation, Quaternion.Identity)) < 0.999f;
        Assert.Equal(!frozen, turned);
    }

    [Fact]
    public void TransformMovedByCode_TeleportsDynamicBody()
    {
        using var host = new HeadlessHost(0.02f);
        var body = Body("box", Vector3.Zero, Vector3.One, gravity: false);
        body.Velocity = new Vector3(1f, 0f, 0f);
        host.Step();
        body.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();
        // The teleport lands at 10 and the same step then moves the body on by 1 m/s × 0.02 s. The
        // velocity must survive the jump and not be derived from the 10 m displacement.
        Assert.Equal(10.02f, body.Transform.Position.X, 0.001f);
        Assert.Equal(1f, body.Velocity.X, 0.001f);
    }

    [Fact]
    public void ColliderSizeChangedAtRunTime_BodyRestsOnTheNewSize()
    {
        using var host = new HeadlessHost(0.02f);
        Ground();
        var body = Body("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        host.StepSeconds(0.5f);
        // The box grows about its centre, so its lower face is suddenly 1 m below the ground's
        // top. The body has to be lifted until its centre rests at half the new height, 1.5.
        body.GetComponent<BoxCollider>()!.size = new Vector3(1f, 3f, 1f);
        host.StepSeconds(2f);
        Assert.Equal(1.5f, body.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void DeactivatedEntity_LeavesTheSimulation()
    {
        using var host = new HeadlessHost(0.02f);
        var body = Body("box", new Vector3(0f, 5f, 0f), Vector3.One);
        host.Step();
        body.Entity.SetActive(false);
        // Sampled after deactivation, because the earlier step has already let the body fall a
        // little.
        var y = body.Transform.Position.Y;
        host.StepSeconds(0.5f);
        var system = host.Runtime.RequireSystem<PhysicsSystem>();
        Assert.Equal(0, system.BodyCount);
        Assert.Equal(0, system.ColliderCount);
        Assert.Equal(y, body.Transform.Position.Y);
        Assert.False(PhysicsWorld.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _));
    }
}
