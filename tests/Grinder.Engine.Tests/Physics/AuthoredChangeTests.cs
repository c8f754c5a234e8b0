using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using static Grinder.Engine.Tests.Physics.PhysicsKit;
using PhysicsWorld = Grinder.Engine.Physics.Physics;

namespace Grinder.Engine.Tests.Physics;

/// <summary>
/// Authored fields, layers and transforms changed on bodies the simulation keeps moving (a dynamic body written
/// back every step, a kinematic body moved by its transform every frame) reach the world at the next step.
/// </summary>
public class AuthoredChangeTests
{
    private const float Miss = -1f;
    private const int OtherLayer = 8;

    public enum Change
    {
        OwnSize,
        ChildCenter,
        ChildMoved,
        OwnTrigger,
        ChildLayer,
        OwnScale,
    }

    /// <summary>Static colliders far away, enough that the per-step check runs in chunks.</summary>
    private const int Crowd = 1100;

    [Theory]
    // Change, kinematic, probe z, distance down to the first hit before and after (from y = 10), crowd.
    [InlineData(Change.OwnSize, false, 0f, 9.5f, 8.5f, true)]
    [InlineData(Change.ChildCenter, true, 3f, 9.5f, 8.5f, true)]
    [InlineData(Change.ChildMoved, false, 5f, Miss, 9.5f, true)]
    [InlineData(Change.OwnTrigger, true, 0f, 9.5f, Miss, true)]
    [InlineData(Change.ChildLayer, false, 3f, 9.5f, Miss, true)]
    [InlineData(Change.OwnScale, true, 0f, 9.5f, 8.5f, true)]
    [InlineData(Change.OwnSize, false, 0f, 9.5f, 8.5f)]
    [InlineData(Change.OwnSize, true, 0f, 9.5f, 8.5f)]
    [InlineData(Change.ChildCenter, false, 3f, 9.5f, 8.5f)]
    [InlineData(Change.ChildCenter, true, 3f, 9.5f, 8.5f)]
    [InlineData(Change.ChildMoved, false, 5f, Miss, 9.5f)]
    [InlineData(Change.ChildMoved, true, 5f, Miss, 9.5f)]
    [InlineData(Change.OwnTrigger, false, 0f, 9.5f, Miss)]
    [InlineData(Change.OwnTrigger, true, 0f, 9.5f, Miss)]
    [InlineData(Change.ChildLayer, false, 3f, 9.5f, Miss)]
    [InlineData(Change.ChildLayer, true, 3f, 9.5f, Miss)]
    [InlineData(Change.OwnScale, false, 0f, 9.5f, 8.5f)]
    [InlineData(Change.OwnScale, true, 0f, 9.5f, 8.5f)]
    public void ChangeOnAMovingBody_IsInTheWorldAfterTheNextStep(Change change, bool kinematic, float probeZ, float before, float after, bool crowd = false)
    {
        using var host = new HeadlessHost(0.02f);
        for (var i = 0; crowd && i < Crowd; i++) Box("far" + i, new Vector3(100f + i % 40, 0f, i / 40), new Vector3(0.5f, 0.5f, 0.5f));
        var body = Body("body", Vector3.Zero, Vector3.One, kinematic: kinematic, gravity: false);
        var own = body.GetComponent<BoxCollider>()!;
        var child = Box("child", new Vector3(0f, 0f, 3f), Vector3.One, parent: body.Transform);
        if (!kinematic) body.Velocity = new Vector3(1f, 0f, 0f);
        Advance(host, body, kinematic, 10);
        Assert.Equal(before, DistanceDown(body, probeZ), 0.01f);

        switch (change)
        {
            case Change.OwnSize: own.size = new Vector3(1f, 3f, 1f); break;
            case Change.ChildCenter: child.center = new Vector3(0f, 1f, 0f); break;
            case Change.ChildMoved: child.Transform.LocalPosition = new Vector3(0f, 0f, 5f); break;
            case Change.OwnTrigger: own.isTrigger = true; break;
            case Change.ChildLayer: child.Entity.Layer = OtherLayer; break;
            case Change.OwnScale: body.Transform.LocalScale = new Vector3(1f, 3f, 1f); break;
        }
        Advance(host, body, kinematic, 1);

        Assert.Equal(after, DistanceDown(body, probeZ), 0.01f);
        Assert.True(body.Transform.Position.X > 0.1f, "the body kept moving");
    }

    /// <summary>Frames of 0.02 s; a kinematic body is moved by its transform before each.</summary>
    private static void Advance(HeadlessHost host, Rigidbody body, bool kinematic, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (kinematic) body.Transform.Position += new Vector3(0.02f, 0f, 0f);
            host.Step();
        }
    }

    /// <summary>A ray down onto the default layer at the body's x, solid colliders only.</summary>
    private static float DistanceDown(Rigidbody body, float z)
    {
        var origin = new Vector3(body.Transform.Position.X, 10f, z);
        return PhysicsWorld.Raycast(origin, -Vector3.UnitY, out var hit, 20f, 1 << Layers.Default, includeTriggers: false) ? hit.Distance : Miss;
    }
}
