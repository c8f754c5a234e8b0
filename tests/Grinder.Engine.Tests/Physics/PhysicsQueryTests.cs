/*
 * Checks the static physics queries (rays, sphere overlaps) and the layer collision matrix against
 * small scenes of boxes. A test creates a HeadlessHost first, builds its scene, and then queries,
 * often without a step in between, so the query itself must take in new or moved colliders.
 * Expected distances follow from box half sizes: a unit box's face lies 0.5 from its centre.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using static Grinder.Engine.Tests.Physics.PhysicsKit;
using PhysicsWorld = Grinder.Engine.Physics.Physics;

namespace Grinder.Engine.Tests.Physics;

[Collection("Engine statics")]
public class PhysicsQueryTests
{
    /// <summary>A layer the engine leaves unnamed, as a game would use for picked-up objects.</summary>
    private const int PickedLayer = 8;

    [Fact]
    public void Raycast_ReturnsTheNearestColliderWithPointNormalAndDistance()
    {
        using var host = new HeadlessHost(0.02f);
        Box("far", new Vector3(0f, 0f, -10f), Vector3.One);
        Box("near", new Vector3(0f, 0f, -5f), Vector3.One);
        // The direction has length 2 on purpose: the distance must still come out in world units.
        // The near box's front face is at z = -5 + 0.5 = -4.5, and its normal points back at the
        // ray.
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, new Vector3(0f, 0f, -2f), out var hit));
        Assert.Equal("near", hit.Collider.Entity.Name);
        Assert.Equal(4.5f, hit.Distance, 0.001f);
        Assert.Equal(-4.5f, hit.Point.Z, 0.001f);
        Assert.Equal(1f, hit.Normal.Z, 0.001f);
        // The same ray with a maximum distance of 4 ends 0.5 short of that face.
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, -Vector3.UnitZ, 4f));
    }

    /// <summary>
    /// The zone is in front of the wall, so the wall is hit only if the zone is skipped. The last
    /// row skips it by layer although triggers are included, and no mask is passed, so the default
    /// mask leaves that layer out.
    /// </summary>
    [Theory]
    [InlineData(true, Layers.Default, "zone")]
    [InlineData(false, Layers.Default, "wall")]
    [InlineData(true, Layers.IgnoreRaycast, "wall")]
    public void Raycast_SkipsTriggersWhenAskedAndTheIgnoreRaycastLayer(bool includeTriggers, int zoneLayer, string expected)
    {
        using var host = new HeadlessHost(0.02f);
        Box("zone", new Vector3(0f, 0f, -3f), Vector3.One, trigger: true).Entity.Layer = zoneLayer;
        Box("wall", new Vector3(0f, 0f, -6f), Vector3.One);
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, includeTriggers: includeTriggers));
        Assert.Equal(expected, hit.Collider.Entity.Name);
    }

    [Fact]
    public void Raycast_StartingInsideACollider_DoesNotHitIt()
    {
        using var host = new HeadlessHost(0.02f);
        // Reaches 5 m each way around the ray's start, so the ray leaves through its side at z =
        // -5 without reporting it.
        Box("room", Vector3.Zero, new Vector3(10f, 10f, 10f), trigger: true);
        Box("wall", new Vector3(0f, 0f, -20f), Vector3.One);
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Collider.Entity.Name);
    }

    [Fact]
    public void Raycast_SeesATransformMovedSinceTheLastStep()
    {
        using var host = new HeadlessHost(0.02f);
        var box = Box("box", Vector3.Zero, Vector3.One);
        host.Step();
        // No step follows, so the query must pick up the move itself. The ray starts at y = 5 and
        // meets the box's top at 0.5, hence 4.5.
        box.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.True(PhysicsWorld.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(4.5f, hit.Distance, 0.001f);
    }

    [Fact]
    public void WithoutAutoSync_QueriesSeeTheOldPoseUntilSyncTransforms()
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsWorld.AutoSyncTransforms = false;
        var box = Box("box", Vector3.Zero, Vector3.One);
        // Gives physics the pose at the origin, which is what the first ray below is tested
        // against.
        host.Step();
        box.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.False(PhysicsWorld.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, 10f));
        PhysicsWorld.SyncTransforms();
        Assert.True(PhysicsWorld.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, 10f));
    }

    [Theory]
    [InlineData(960f, 540f, "right")]
    [InlineData(120f, 540f, "left")]
    [InlineData(540f, 1500f, "floor")]
    public void Raycast_FromAScreenPointThroughTheMainCamera_HitsTheBoxUnderIt(float x, float y, string expected)
    {
        using var host = new HeadlessHost(0.02f);
        var cameraEntity = Entity.Create("camera");
        // Camera.Main is used below, and this tag marks the camera it should return.
        cameraEntity.Tag = "MainCamera";
        cameraEntity.Transform.Position = new Vector3(0f, 5f, 10f);
        cameraEntity.Transform.LookAt(Vector3.Zero);
        var camera = cameraEntity.AddComponent<Camera>();
        Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var left = Box("left", new Vector3(-3f, 1f, 0f), Vector3.One);
        var right = Box("right", new Vector3(3f, 1f, 0f), Vector3.One);
        var target = expected switch { "left" => left, "right" => right, _ => null };
        // A box is aimed at through its projected centre, so the test checks that
        // WorldToScreenPoint and ScreenPointToRay agree; the floor uses the point given in the
        // row.
        var point = target == null ? new Vector2(x, y) : Project(camera, target.Transform.Position);
        Assert.True(PhysicsWorld.Raycast(Camera.Main!.ScreenPointToRay(point), out var hit));
        Assert.Equal(expected, hit.Collider.Entity.Name);
    }

    [Theory]
    [InlineData(Layers.Default, true)]
    [InlineData(PickedLayer, false)]
    public void OverlapSphere_IgnoresLayersNotInTheMask(int layer, bool found)
    {
        using var host = new HeadlessHost(0.02f);
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f)).Entity.Layer = layer;
        var mask = Layers.MaskOf(Layers.Default);
        // The sphere reaches down to y = -0.2, below the ground's top at 0, so the mask alone
        // decides the result.
        var hits = PhysicsWorld.OverlapSphere(new Vector3(0f, 0.2f, 0f), 0.4f, mask);
        Assert.Equal(found ? 1 : 0, hits.Length);
        Assert.Equal(found, PhysicsWorld.CheckSphere(new Vector3(0f, 0.2f, 0f), 0.4f, mask));
    }

    [Fact]
    public void OverlapSphere_TestsTheShapeNotItsBoundingBox()
    {
        using var host = new HeadlessHost(0.02f);
        Box("box", Vector3.Zero, Vector3.One);
        // The box's corner is 0.3 away on each axis, about 0.52 in a straight line and beyond the
        // radius of 0.4, yet the two bounding boxes overlap. The second sphere is 0.3 from a face,
        // so it touches.
        Assert.False(PhysicsWorld.CheckSphere(new Vector3(0.8f, 0.8f, 0.8f), 0.4f));
        Assert.True(PhysicsWorld.CheckSphere(new Vector3(0.8f, 0f, 0f), 0.4f));
    }

    [Fact]
    public void OverlapSphereNonAlloc_FillsAtMostTheBuffer()
    {
        using var host = new HeadlessHost(0.02f);
        for (var i = 0; i < 3; i++) Box("box" + i, new Vector3(i * 0.5f, 0f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        var buffer = new Collider[2];
        // All three boxes are in reach, but the result counts the colliders written, not those
        // found; the allocating call below returns all 3.
        Assert.Equal(2, PhysicsWorld.OverlapSphereNonAlloc(new Vector3(0.5f, 0f, 0f), 2f, buffer));
        Assert.All(buffer, Assert.NotNull);
        Assert.Equal(3, PhysicsWorld.OverlapSphere(new Vector3(0.5f, 0f, 0f), 2f).Length);
    }

    [Fact]
    public void IgnoredLayerPair_BoxFallsThroughTheGround()
    {
        using var host = new HeadlessHost(0.02f);
        Ground();
        var nail = Body("nail", new Vector3(0f, 0.5f, 0f), Vector3.One);
        host.StepSeconds(0.5f);
        // Resting at half its height proves that the ground held the box before the pair was
        // ignored.
        Assert.Equal(0.5f, nail.Transform.Position.Y, 0.02f);
        // The box is already lying on the ground, so the existing contact has to give way too, not
        // just new ones.
        nail.Entity.Layer = PickedLayer;
        PhysicsWorld.IgnoreLayerCollision(PickedLayer, Layers.Default);
        // Asked with the layers swapped, because the matrix is symmetric.
        Assert.True(PhysicsWorld.GetIgnoreLayerCollision(Layers.Default, PickedLayer));
        host.StepSeconds(1f);
        // One second of free fall is nearly 5 m, so -2 leaves a wide margin.
        Assert.True(nail.Transform.Position.Y < -2f, $"nail at {nail.Transform.Position.Y}");
    }

    [Fact]
    public void LayerMatrix_ReturnsToAllCollidingInANewGame()
    {
        // The matrix is static; this game ends with the statement, and the next host must start
        // with the pair colliding again.
        using (new HeadlessHost()) PhysicsWorld.IgnoreLayerCollision(3, 4);
        using var host = new HeadlessHost();
        Assert.False(PhysicsWorld.GetIgnoreLayerCollision(3, 4));
    }

    /// <summary>
    /// Keeps the X and Y of the projected point, the two values ScreenPointToRay is given.
    /// </summary>
    private static Vector2 Project(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
