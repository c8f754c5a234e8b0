using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using static Grinder.Engine.Tests.Physics.PhysicsKit;
using PhysicsWorld = Grinder.Engine.Physics.Physics;

namespace Grinder.Engine.Tests.Physics;

/// <summary>
/// Trigger slices that lie inside their body's solid hull have no broad-phase proxy of their own; they are found
/// through the hull's. They must report, be hit and be found exactly as slices with a proxy of their own: each
/// scene is run with the slices inside the hull, and again with one more slice far out of it (which meets
/// nothing, but gives the slices their own proxy), and the two must agree message for message.
/// </summary>
[Collection("Engine statics")]
public class HostedTriggerTests
{
    private const int Slices = 4;

    /// <summary>
    /// A body with a 1.2 × 0.6 × 0.6 hull and <see cref="Slices"/> thin trigger slices inside it, each on an entity of
    /// its own named <paramref name="name"/>0, 1, ...; with <paramref name="proxied"/>, one more slice 5 m above.
    /// </summary>
    private static (Rigidbody Body, BoxCollider Hull, BoxCollider[] Slices) SlicedObject(string name, Vector3 position, bool proxied,
        List<string>? journal = null, bool gravity = false, bool kinematic = false)
    {
        var body = Body(name, position, new Vector3(1.2f, 0.6f, 0.6f), kinematic: kinematic, gravity: gravity);
        var slices = new BoxCollider[Slices];
        for (var i = 0; i < Slices; i++)
        {
            slices[i] = Box(name + i, new Vector3(-0.5f + i / 3f, 0f, 0f), new Vector3(0.05f, 0.5f, 0.5f), trigger: true, parent: body.Transform);
            if (journal != null) Add<PhysicsMessageRecorder>(slices[i]).Journal = journal;
        }
        if (journal != null) Add<PhysicsMessageRecorder>(body).Journal = journal;
        if (proxied) Box(name + "far", new Vector3(0f, 5f, 0f), new Vector3(0.1f, 0.1f, 0.1f), trigger: true, parent: body.Transform);
        return (body, body.GetComponent<BoxCollider>()!, slices);
    }

    [Fact]
    public void SlicesInsideTheHull_CostNoProxy_AndGetOneWhenTheyNoLongerFit()
    {
        using var host = new HeadlessHost(0.02f);
        var physics = host.Runtime.RequireSystem<PhysicsSystem>();
        Box("zone", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        var (_, hull, slices) = SlicedObject("object", Vector3.Zero, proxied: false);
        host.Step(2);
        // The zone and the hull.
        Assert.Equal(2, physics.ProxyCount);

        slices[0].center = new Vector3(0f, 0.2f, 0f);
        host.Step(1);
        Assert.Equal(3, physics.ProxyCount);
        slices[0].center = Vector3.Zero;
        host.Step(1);
        Assert.Equal(2, physics.ProxyCount);

        // The hull rebuilt smaller than the slices, then big enough again.
        hull.size = new Vector3(1.2f, 0.4f, 0.4f);
        host.Step(1);
        Assert.Equal(3, physics.ProxyCount);
        hull.size = new Vector3(1.2f, 0.6f, 0.6f);
        host.Step(1);
        Assert.Equal(2, physics.ProxyCount);

        // Destruction waits for the end of the frame.
        Entity.Destroy(hull);
        host.Step(2);
        Assert.Equal(2, physics.ProxyCount);
        Assert.True(PhysicsWorld.Raycast(new Vector3(-3f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(slices[0], hit.Collider);
    }

    public enum Scene { PassingAZone, CrossingEachOther, FallingAsleepInAZone }

    [Theory]
    [InlineData(Scene.PassingAZone)]
    [InlineData(Scene.CrossingEachOther)]
    [InlineData(Scene.FallingAsleepInAZone)]
    public void HostedSlices_ReportAsSlicesWithAProxyOfTheirOwn(Scene scene)
    {
        var hosted = Run(scene, proxied: false, out var hostedEnd);
        // The far slices of two bodies may meet each other, far from everything else.
        var proxied = Run(scene, proxied: true, out var proxiedEnd).Where(m => !m.Contains("far", StringComparison.Ordinal));
        Assert.Equal(proxied, hosted);
        Assert.Equal(proxiedEnd, hostedEnd);
        var expected = scene switch
        {
            Scene.PassingAZone => new[] { "zone>Enter:a0", "a3>Exit:zone", "a>Stay:zone" },
            // Slice against slice, and slice against the other's hull, both ways.
            Scene.CrossingEachOther => new[] { "a0>Enter:b3", "a3>Stay:b0", "b0>Enter:a", "b>Stay:a1", "a>Exit:b2" },
            _ => new[] { "zone>Enter:a0", "a2>Stay:zone", "zone>Stay:a3" },
        };
        foreach (var message in expected) Assert.Contains(message, hosted);
    }

    /// <summary>The scene's trigger messages as "receiver>Kind:other", in the order they went out, and where the bodies ended.</summary>
    private static List<string> Run(Scene scene, bool proxied, out Vector3[] end)
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(0.02f);
        var physics = host.Runtime.RequireSystem<PhysicsSystem>();
        Rigidbody[] bodies;
        switch (scene)
        {
            case Scene.PassingAZone:
            {
                Add<PhysicsMessageRecorder>(Box("zone", Vector3.Zero, new Vector3(0.2f, 2f, 2f), trigger: true)).Journal = journal;
                var a = SlicedObject("a", new Vector3(-2f, 0f, 0f), proxied, journal).Body;
                a.Velocity = new Vector3(2f, 0f, 0f);
                bodies = new[] { a };
                host.StepSeconds(2.5f);
                break;
            }
            case Scene.CrossingEachOther:
            {
                // Kinematic, so the hulls pass through each other; b a little higher, so its slices cross a's one by one.
                var a = SlicedObject("a", new Vector3(-2f, 0f, 0f), proxied, journal, kinematic: true).Body;
                var b = SlicedObject("b", new Vector3(2f, 0.1f, 0.05f), proxied, journal, kinematic: true).Body;
                bodies = new[] { a, b };
                for (var i = 0; i < 120; i++)
                {
                    a.Transform.Position += new Vector3(0.04f, 0f, 0f);
                    b.Transform.Position -= new Vector3(0.04f, 0f, 0f);
                    host.Step();
                }
                break;
            }
            default:
            {
                Ground();
                Add<PhysicsMessageRecorder>(Box("zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true)).Journal = journal;
                var a = SlicedObject("a", new Vector3(0f, 1.5f, 0f), proxied, journal, gravity: true).Body;
                bodies = new[] { a };
                host.StepSeconds(4f);
                Assert.True(a.IsSleeping);
                host.Step(5);
                break;
            }
        }
        // Each hosted body saves its slices' proxy.
        Assert.Equal(proxied ? bodies.Length : 0, physics.ProxyCount - ProxiesWithoutSlices(scene));
        end = bodies.Select(b => b.Transform.Position).ToArray();
        return journal;
    }

    /// <summary>Zone, ground and hulls.</summary>
    private static int ProxiesWithoutSlices(Scene scene) => scene switch
    {
        Scene.PassingAZone => 2,
        Scene.CrossingEachOther => 2,
        _ => 3,
    };

    [Fact]
    public void ObjectsSideBySide_EachReportsAsOneAlone()
    {
        const int count = 16;
        var alone = Queue(1);
        var all = Queue(count);
        Assert.Contains("q0s0>Enter:z0", alone);
        for (var i = 0; i < count; i++)
        {
            // Object i's messages and its zone's, in the order they went out, named as object 0's.
            var (name, zone) = ("q" + i, "z" + i);
            var mine = all.Where(m => m.Split('>', ':').Any(part => part == name || part == zone || part.StartsWith(name + "s", StringComparison.Ordinal)))
                .Select(m => m.Replace(name, "q0", StringComparison.Ordinal).Replace(zone, "z0", StringComparison.Ordinal));
            Assert.Equal(alone, mine);
        }
    }

    /// <summary>
    /// Sliced objects side by side, 0.1 m apart, each crossing a zone of its own made after them (so the objects' own
    /// searches find their zones first): the trigger messages of the run.
    /// </summary>
    private static List<string> Queue(int count)
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(0.02f);
        var bodies = new Rigidbody[count];
        for (var i = 0; i < count; i++)
        {
            var (body, _, slices) = SlicedObject("q" + i, new Vector3(-2f, 0f, i * 0.7f), proxied: false, journal);
            // "q12s3": slice 3 of object 12.
            for (var k = 0; k < slices.Length; k++) slices[k].Entity.Name = "q" + i + "s" + k;
            body.Velocity = new Vector3(2f, 0f, 0f);
            bodies[i] = body;
        }
        for (var i = 0; i < count; i++) Add<PhysicsMessageRecorder>(Box("z" + i, new Vector3(0f, 0f, i * 0.7f), new Vector3(0.2f, 1f, 0.4f), trigger: true)).Journal = journal;
        host.StepSeconds(2.5f);
        return journal;
    }

    public static TheoryData<float, bool, int, string?> Rays => new()
    {
        // From outside along +x: the hull's face; without triggers too.
        { -3f, true, 0, "object" },
        { -3f, false, 0, "object" },
        // From inside the hull, which a ray starting in it does not hit: the nearest slice ahead, or nothing.
        { -0.55f, true, 0, "object0" },
        { -0.4f, true, 0, "object1" },
        { -0.55f, false, 0, null },
        // The first two slices on a layer the mask leaves out.
        { -0.55f, true, 2, "object2" },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RayFromOutsideOrInsideTheHull_HitsWhatItHitsWithAProxy(float fromX, bool includeTriggers, int ignoredSlices, string? expected)
    {
        var hosted = CastAlongTheSlices(fromX, includeTriggers, ignoredSlices, proxied: false);
        var proxied = CastAlongTheSlices(fromX, includeTriggers, ignoredSlices, proxied: true);
        Assert.Equal(proxied, hosted);
        Assert.Equal(expected, hosted?.Name);
        // A ray that ends on the face it would hit finds nothing (the distance is an exclusive bound).
        if (hosted is var (_, distance, _, _)) Assert.Null(CastAlongTheSlices(fromX, includeTriggers, ignoredSlices, proxied: false, distance));
    }

    private static (string Name, float Distance, Vector3 Point, Vector3 Normal)? CastAlongTheSlices(float fromX, bool includeTriggers, int ignoredSlices,
        bool proxied, float maxDistance = 10f)
    {
        using var host = new HeadlessHost(0.02f);
        var slices = SlicedObject("object", Vector3.Zero, proxied).Slices;
        for (var i = 0; i < ignoredSlices; i++) slices[i].Entity.Layer = Layers.IgnoreRaycast;
        host.Step(2);
        if (!PhysicsWorld.Raycast(new Vector3(fromX, 0.1f, 0f), Vector3.UnitX, out var hit, maxDistance, includeTriggers: includeTriggers)) return null;
        return (hit.Collider.Entity.Name, hit.Distance, hit.Point, hit.Normal);
    }

    [Theory]
    [InlineData(-0.17f, 0.05f, true, "object object1")]
    [InlineData(0f, 0.2f, true, "object object1 object2")]
    [InlineData(0f, 0.2f, false, "object")]
    public void OverlapSphere_FindsTheHostedSlicesItTouches(float x, float radius, bool includeTriggers, string expected)
    {
        using var host = new HeadlessHost(0.02f);
        SlicedObject("object", Vector3.Zero, proxied: false);
        host.Step(2);
        var found = PhysicsWorld.OverlapSphere(new Vector3(x, 0f, 0f), radius, includeTriggers: includeTriggers);
        Assert.Equal(expected, string.Join(" ", found.Select(c => c.Entity.Name).Order(StringComparer.Ordinal)));
    }
}
