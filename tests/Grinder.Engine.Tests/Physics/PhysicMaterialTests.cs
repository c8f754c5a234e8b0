/*
 * Checks how friction from PhysicMaterial acts on a box sliding over the ground. The tests share
 * one pattern: let the box settle for half a second, push it along +x at 5 m/s, then look at its
 * speed or the distance it slid. Two of them change friction during the slide, so the contact that
 * already exists must pick up the new value.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using static Grinder.Engine.Tests.Physics.PhysicsKit;

namespace Grinder.Engine.Tests.Physics;

[Collection("Engine statics")]
public class PhysicMaterialTests
{
    [Fact]
    public void SharedFrictionSwitchedFromZeroTo07_StopsABoxThatWasSliding()
    {
        using var host = new HeadlessHost(0.02f);
        var belt = new PhysicMaterial { staticFriction = 0f, dynamicFriction = 0f };
        Ground(belt);
        var box = Body("box", new Vector3(-8f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), material: belt);
        host.StepSeconds(0.5f);
        box.Velocity = new Vector3(5f, 0f, 0f);
        host.StepSeconds(1f);
        Assert.Equal(5f, box.Velocity.X, 0.02f);

        // Box and ground share this object, so the contact's average is 0.7 too. The box is near x
        // = -3 by now; under earth gravity it stops in about 0.7 s and 1.8 m, short of x = 0.
        belt.staticFriction = 0.7f;
        belt.dynamicFriction = 0.7f;
        host.StepSeconds(1.5f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(box.Transform.Position.X < 0f, $"slid to {box.Transform.Position.X}");
    }

    /// <summary>
    /// The first row tells an average from other rules: 0 and 0.6 give 0.3, where the minimum or
    /// product would be 0 and the maximum 0.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f, 0.3f)]
    [InlineData(0.2f, 0.8f, 0.5f)]
    [InlineData(1f, 0f, 0.5f)]
    public void Contact_UsesTheAverageOfBothColliders(float groundFriction, float boxFriction, float average)
    {
        var mixed = SlideDistance(groundFriction, boxFriction);
        var same = SlideDistance(average, average);
        Assert.Equal(same, mixed, same * 0.02f);
    }

    [Fact]
    public void ColliderGivenAnotherMaterial_ChangesItsLiveContact()
    {
        using var host = new HeadlessHost(0.02f);
        var ice = new PhysicMaterial { dynamicFriction = 0f };
        var rubber = new PhysicMaterial { dynamicFriction = 1f };
        var ground = Ground(ice);
        var box = Body("box", new Vector3(-8f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), material: ice);
        host.StepSeconds(0.5f);
        box.Velocity = new Vector3(5f, 0f, 0f);
        host.StepSeconds(0.2f);
        // Only the ground changes, so the average goes from 0 to 0.5, enough to stop the box in
        // about a second.
        ground.material = rubber;
        host.StepSeconds(1.5f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
    }

    private static float SlideDistance(float groundFriction, float boxFriction)
    {
        using var host = new HeadlessHost(0.02f);
        Ground(new PhysicMaterial { dynamicFriction = groundFriction });
        var box = Body("box", new Vector3(-8f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), material: new PhysicMaterial { dynamicFriction = boxFriction });
        host.StepSeconds(0.5f);
        box.Velocity = new Vector3(5f, 0f, 0f);
        // Read after settling, so only the slide after the push is measured.
        var start = box.Transform.Position.X;
        host.StepSeconds(4f);
        return box.Transform.Position.X - start;
    }
}
