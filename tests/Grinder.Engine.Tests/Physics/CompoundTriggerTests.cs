using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using static Grinder.Engine.Tests.Physics.PhysicsKit;
using PhysicsWorld = Grinder.Engine.Physics.Physics;

namespace Grinder.Engine.Tests.Physics;

/// <summary>
/// The trigger colliders of one rigid body share one broad-phase proxy, and still report, are found by
/// queries and weigh exactly as separate colliders.
/// </summary>
[Collection("Engine statics")]
public class CompoundTriggerTests
{
    /// <summary>Trigger messages a zone hears, with the collider instance and the step they came in.</summary>
    private sealed class ColliderLog : Behaviour
    {
        public readonly List<(string Kind, Collider Other, int Frame)> Calls = new();

        public int Count(string kind, Collider other) => Calls.Count(c => c.Kind == kind && c.Other == other);

        public int FrameOf(string kind, Collider other) => Calls.First(c => c.Kind == kind && c.Other == other).Frame;

        protected internal override void OnTriggerEnter(Collider other) => Calls.Add(("Enter", other, Time.FrameCount));

        protected internal override void OnTriggerStay(Collider other) => Calls.Add(("Stay", other, Time.FrameCount));

        protected internal override void OnTriggerExit(Collider other) => Calls.Add(("Exit", other, Time.FrameCount));
    }

    /// <summary>A gravity-free body with a solid hull and <paramref name="count"/> thin trigger slices on one entity, spaced along x from -0.6 to 0.6.</summary>
    private static (Rigidbody Body, BoxCollider Hull, BoxCollider[] Slices) SlicedObject(Vector3 position, int count = 4)
    {
        var body = Body("object", position, new Vector3(1.2f, 0.5f, 0.5f), gravity: false);
        var hull = body.GetComponent<BoxCollider>()!;
        var slicesEntity = Entity.Create("slices", body.Transform);
        var slices = new BoxCollider[count];
        for (var i = 0; i < count; i++)
        {
            var slice = slicesEntity.AddComponent<BoxCollider>();
            slice.isTrigger = true;
            slice.size = new Vector3(0.05f, 0.8f, 0.8f);
            slice.center = new Vector3(-0.6f + 1.2f * i / (count - 1), 0f, 0f);
            slices[i] = slice;
        }
        return (body, hull, slices);
    }

    [Fact]
    public void SlicesOfABody_CostOneProxy_AsTheyComeAndGo()
    {
        using var host = new HeadlessHost(0.02f);
        var physics = host.Runtime.RequireSystem<PhysicsSystem>();
        Box("zone", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        var (body, _, slices) = SlicedObject(Vector3.Zero, count: 6);
        host.Step(2);
        // The zone, the hull, and one for all six slices.
        Assert.Equal(3, physics.ProxyCount);

        foreach (var slice in slices) Entity.Destroy(slice);
        host.Step(2);
        Assert.Equal(2, physics.ProxyCount);

        body.Entity.AddComponent<BoxCollider>().isTrigger = true;
        host.Step(2);
        Assert.Equal(3, physics.ProxyCount);
    }

    [Fact]
    public void TriggerMadeSolid_LeavesTheCompound_AndTheBodyStandsOnIt()
    {
        using var host = new HeadlessHost(0.02f);
        var physics = host.Runtime.RequireSystem<PhysicsSystem>();
        Ground();
        var body = Body("box", new Vector3(0f, 3f, 0f), Vector3.One);
        var box = body.GetComponent<BoxCollider>()!;
        box.isTrigger = true;
        host.StepSeconds(0.5f);
        // Ground and the body's compound trigger; a trigger holds nothing up.
        Assert.Equal(2, physics.ProxyCount);
        Assert.True(body.Transform.Position.Y < 2.5f);

        body.Transform.Position = new Vector3(0f, 3f, 0f);
        box.isTrigger = false;
        host.StepSeconds(2f);
        Assert.Equal(2, physics.ProxyCount);
        Assert.Equal(0.5f, body.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SliceMovedOnAMovingBody_IsTestedWhereItNowIs(bool moved)
    {
        using var host = new HeadlessHost(0.02f);
        var zone = Add<ColliderLog>(Box("zone", new Vector3(3f, 2f, 0f), Vector3.One, trigger: true));
        var body = Body("object", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
        var slice = Box("slice", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), trigger: true, parent: body.Transform);
        body.Velocity = new Vector3(2f, 0f, 0f);
        host.StepSeconds(0.5f);
        if (moved) slice.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        host.StepSeconds(2.5f);

        Assert.Equal(moved ? 1 : 0, zone.Count("Enter", slice));
        Assert.Equal(moved ? 1 : 0, zone.Count("Exit", slice));
        Assert.InRange(body.Transform.Position.X, 5.9f, 6.1f);
    }

    [Fact]
    public void SlicesPassingAZone_EachEntersStaysAndExitsOnItsOwn_InTheOrderTheyArrive()
    {
        using var host = new HeadlessHost(0.02f);
        var end = Box("conveyorEnd", Vector3.Zero, new Vector3(0.2f, 2f, 2f), trigger: true);
        var zone = Add<ColliderLog>(end);
        var (body, hull, slices) = SlicedObject(new Vector3(-2f, 0f, 0f));
        var sliceLog = Add<ColliderLog>(slices[0]);
        body.Velocity = new Vector3(2f, 0f, 0f);
        host.StepSeconds(2.5f);

        for (var i = 0; i < slices.Length; i++)
        {
            Assert.Equal(1, zone.Count("Enter", slices[i]));
            Assert.Equal(1, zone.Count("Exit", slices[i]));
            var stays = zone.Count("Stay", slices[i]);
            Assert.Equal(zone.FrameOf("Exit", slices[i]) - zone.FrameOf("Enter", slices[i]) - 1, stays);
            // 0.25 m of overlap at 2 m/s: about six steps.
            Assert.InRange(stays, 4, 7);
        }
        // The leading slice (largest x) arrives first and leaves first.
        for (var i = 1; i < slices.Length; i++)
        {
            Assert.True(zone.FrameOf("Enter", slices[i]) < zone.FrameOf("Enter", slices[i - 1]));
            Assert.True(zone.FrameOf("Exit", slices[i]) < zone.FrameOf("Exit", slices[i - 1]));
        }
        Assert.Equal(1, zone.Count("Enter", hull));
        // The slices' own entity hears each slice leave.
        Assert.Equal(slices.Length, sliceLog.Count("Exit", end));
    }

    [Fact]
    public void SliceDestroyedInsideAZone_NeverExits_TheOthersStayAndExit()
    {
        using var host = new HeadlessHost(0.02f);
        var zone = Add<ColliderLog>(Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true));
        var (body, _, slices) = SlicedObject(Vector3.Zero);
        host.Step(3);
        Entity.Destroy(slices[1]);
        host.Step(3);
        body.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step(3);

        Assert.Equal(0, zone.Count("Exit", slices[1]));
        // Destruction waits for the end of the frame, so the destroyed slice stays one step more.
        Assert.Equal(3, zone.Count("Stay", slices[1]));
        foreach (var slice in new[] { slices[0], slices[2], slices[3] })
        {
            Assert.Equal(1, zone.Count("Enter", slice));
            Assert.Equal(5, zone.Count("Stay", slice));
            Assert.Equal(1, zone.Count("Exit", slice));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SliceAddedAtRunTimeInsideAZone_Enters_AlsoOnASleepingBody(bool asleep)
    {
        using var host = new HeadlessHost(0.02f);
        Ground();
        var zone = Add<ColliderLog>(Box("zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true));
        var body = Body("box", new Vector3(0f, 0.5f, 0f), Vector3.One, gravity: asleep);
        host.StepSeconds(asleep ? 3f : 0.1f);
        Assert.Equal(asleep, body.IsSleeping);

        var slice = body.Entity.AddComponent<BoxCollider>();
        slice.isTrigger = true;
        slice.size = new Vector3(0.2f, 0.2f, 0.2f);
        slice.center = new Vector3(0f, 0.3f, 0f);
        host.Step(5);

        Assert.Equal(1, zone.Count("Enter", slice));
        Assert.Equal(4, zone.Count("Stay", slice));
        Assert.Equal(0, zone.Count("Exit", slice));
    }

    [Fact]
    public void BodyRemoved_ItsSlicesBecomeStaticTriggers_ThatStillReport()
    {
        using var host = new HeadlessHost(0.02f);
        var physics = host.Runtime.RequireSystem<PhysicsSystem>();
        var (body, _, slices) = SlicedObject(Vector3.Zero);
        host.Step(2);
        Entity.Destroy(body);
        host.Step(2);
        // The hull and each slice on a holder of its own.
        Assert.Equal(1 + slices.Length, physics.ProxyCount);

        // Above the hull, through slice 0 only.
        var visitor = Body("visitor", new Vector3(-0.6f, 0.35f, -3f), new Vector3(0.1f, 0.1f, 0.1f), gravity: false);
        var log = Add<ColliderLog>(visitor);
        visitor.Velocity = new Vector3(0f, 0f, 2f);
        host.StepSeconds(3f);
        Assert.Equal(1, log.Count("Enter", slices[0]));
        Assert.Equal(1, log.Count("Exit", slices[0]));
        Assert.Equal(0, log.Count("Enter", slices[1]));
    }

    /// <summary>A body with four trigger slices on child entities at x -0.6, -0.2, 0.2, 0.6 and a solid box at x 1.5.</summary>
    private static (Rigidbody Body, BoxCollider Solid, BoxCollider[] Slices) SlicesOnChildren()
    {
        var root = Entity.Create("object");
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        var solid = Box("solid", new Vector3(1.5f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), parent: root.Transform);
        var slices = new BoxCollider[4];
        for (var i = 0; i < slices.Length; i++)
        {
            slices[i] = Box("slice" + i, new Vector3(-0.6f + 0.4f * i, 0f, 0f), new Vector3(0.05f, 0.8f, 0.8f), trigger: true, parent: root.Transform);
        }
        return (body, solid, slices);
    }

    public static TheoryData<float, bool, int, int> Rays => new()
    {
        // From outside along +x: the first slice met, or the solid box when triggers are skipped.
        { -3f, true, 0, 0 },
        { -3f, false, 0, -1 },
        // Starting inside the first slice: that slice is passed over, the next one is hit.
        { -0.6f, true, 0, 1 },
        // The first two slices on a layer the mask leaves out.
        { -3f, true, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RayAlongTheSlices_HitsTheNearestOneItAccepts(float fromX, bool includeTriggers, int ignoredSlices, int expected)
    {
        using var host = new HeadlessHost(0.02f);
        var (_, solid, slices) = SlicesOnChildren();
        for (var i = 0; i < ignoredSlices; i++) slices[i].Entity.Layer = Layers.IgnoreRaycast;
        host.Step(2);
        var origin = new Vector3(fromX, 0.1f, 0f);
        Assert.True(PhysicsWorld.Raycast(origin, Vector3.UnitX, out var hit, 10f, includeTriggers: includeTriggers));
        Assert.Same(expected < 0 ? solid : slices[expected], hit.Collider);
        var face = expected < 0 ? 1.25f : -0.625f + 0.4f * expected;
        Assert.Equal(face, hit.Point.X, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Equal(face - fromX, hit.Distance, 3);
        // A ray that ends before the first slice finds nothing.
        Assert.False(PhysicsWorld.Raycast(origin, Vector3.UnitX, out _, face - fromX - 0.01f, includeTriggers: includeTriggers));
    }

    [Theory]
    [InlineData(0.2f, 0.1f, true, "slice2")]
    [InlineData(0f, 0.25f, true, "slice1 slice2")]
    [InlineData(0f, 0.25f, false, "")]
    [InlineData(1.5f, 0.1f, false, "solid")]
    public void OverlapSphere_FindsEachSliceItTouches(float x, float radius, bool includeTriggers, string expected)
    {
        using var host = new HeadlessHost(0.02f);
        SlicesOnChildren();
        host.Step(2);
        var found = PhysicsWorld.OverlapSphere(new Vector3(x, 0f, 0f), radius, includeTriggers: includeTriggers);
        Assert.Equal(expected, string.Join(" ", found.Select(c => c.Entity.Name).Order(StringComparer.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TriggerSlices_AddNoMassOrInertia(bool onlyTriggers)
    {
        using var host = new HeadlessHost(0.02f);
        // Two bodies of the same mass: one of plain boxes, one with the same boxes (as triggers, or solid with
        // far trigger slices added). The same off-centre impulse must turn both alike.
        Rigidbody Make(string name, float z, bool withSlices)
        {
            var root = Entity.Create(name);
            root.Transform.Position = new Vector3(0f, 0f, z);
            var body = root.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.mass = 2f;
            var box = Box(name + " box", Vector3.Zero, new Vector3(1f, 0.4f, 0.6f), trigger: withSlices && onlyTriggers, parent: root.Transform);
            if (!withSlices || onlyTriggers) return body;
            for (var i = 0; i < 6; i++) Box(name + " slice" + i, new Vector3(3f + i, 0f, 0f), Vector3.One, trigger: true, parent: root.Transform);
            return body;
        }
        var plain = Make("plain", 0f, withSlices: false);
        var sliced = Make("sliced", 8f, withSlices: true);
        host.Step(1);
        foreach (var body in new[] { plain, sliced })
            body.ApplyImpulse(new Vector3(0f, 1f, 0f), body.Transform.Position + new Vector3(0.5f, 0f, 0.25f));
        Assert.Equal(plain.Velocity, sliced.Velocity);
        Assert.Equal(0.5f, sliced.Velocity.Y, 5);
        for (var axis = 0; axis < 3; axis++) Assert.Equal(plain.AngularVelocity[axis], sliced.AngularVelocity[axis], 4);
        Assert.True(sliced.AngularVelocity.Length() > 1f);
    }
}
