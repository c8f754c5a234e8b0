/*
 * Checks who receives collision messages and what they contain. PhysicsMessageRecorder components
 * are attached before stepping, and the host then runs long enough for contact to happen.
 * Comparing whole call lists shows both that a message came and that it was not repeated while
 * contact lasted.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using static Grinder.Engine.Tests.Physics.PhysicsKit;

namespace Grinder.Engine.Tests.Physics;

[Collection("Engine statics")]
public class CollisionTests
{
    [Fact]
    public void BoxLandingOnGround_BothSidesGetOneCollisionEnterAboutTheOther()
    {
        using var host = new HeadlessHost(0.02f);
        var ground = Add<PhysicsMessageRecorder>(Ground());
        var body = Body("box", new Vector3(0f, 2f, 0f), Vector3.One);
        var box = Add<PhysicsMessageRecorder>(body);
        host.StepSeconds(2f);

        // The box stays on the ground for the rest of the two seconds, and still one message is
        // expected on each side.
        Assert.Equal(new[] { "Collision:ground" }, box.Calls);
        Assert.Equal(new[] { "Collision:box" }, ground.Calls);
        var seenByBox = box.CollisionCopies[0];
        // The ground has no Rigidbody, so the box sees a null Body. Each side's normal points
        // towards itself, and its relative velocity is the other's minus its own: the falling box
        // sees a positive Y, the ground a negative one.
        Assert.Null(seenByBox.Body);
        Assert.Equal(1f, seenByBox.Normal.Y, 0.01f);
        Assert.True(seenByBox.RelativeVelocity.Y > 4f, $"relative velocity {seenByBox.RelativeVelocity}");
        var seenByGround = ground.CollisionCopies[0];
        Assert.Same(body, seenByGround.Body);
        Assert.Equal(-1f, seenByGround.Normal.Y, 0.01f);
        Assert.True(seenByGround.RelativeVelocity.Y < -4f);
    }

    /// <summary>
    /// The collider sits on the child and the Rigidbody on the root, so the root's recorder hears
    /// the landing and the child's stays empty.
    /// </summary>
    [Fact]
    public void ChildColliderOfABody_MessageGoesToTheBodyEntity()
    {
        using var host = new HeadlessHost(0.02f);
        Ground();
        var root = Entity.Create("object");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<PhysicsMessageRecorder>();
        var child = Add<PhysicsMessageRecorder>(Box("part", Vector3.Zero, Vector3.One, parent: root.Transform));
        host.StepSeconds(2f);
        Assert.Equal(new[] { "Collision:ground" }, rootLog.Calls);
        Assert.Empty(child.Calls);
    }

    [Fact]
    public void KinematicIntoStatic_NoCollisionMessage()
    {
        using var host = new HeadlessHost(0.02f);
        var wall = Add<PhysicsMessageRecorder>(Box("wall", new Vector3(2f, 0f, 0f), Vector3.One));
        var mover = Body("mover", Vector3.Zero, Vector3.One, kinematic: true);
        var log = Add<PhysicsMessageRecorder>(mover);
        // The mover travels 2.5 m. Its front face starts at 0.5 and meets the wall's at 1.5 after
        // about 20 frames, so the boxes overlap for the rest of the run.
        for (var i = 0; i < 50; i++)
        {
            mover.Transform.Position += new Vector3(0.05f, 0f, 0f);
            host.Step();
        }
        Assert.Empty(wall.Calls);
        Assert.Empty(log.Calls);
    }
}
