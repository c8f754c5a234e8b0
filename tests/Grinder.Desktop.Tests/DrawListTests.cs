/*
 * Checks how DrawList turns the scene's renderers into culled, ordered batches with data for each
 * instance. A test opens a HeadlessHost, creates objects with Box, builds a list from the static
 * RenderRegistry with a fixed camera, and reads Batches, Instances, Meshes or Stamps. Creating an
 * object is enough to get it into the next build, so no list of objects is passed around. The
 * later tests keep one list over several builds and check that it allocates nothing once warm,
 * matches a fresh list after changes, and gives stable stamps.
 */
using System.Numerics;
using Grinder.Desktop.Rendering;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Raylib_cs;
using EngineColor = Grinder.Engine.Rendering.Color;
using Material = Grinder.Engine.Rendering.Material;

namespace Grinder.Desktop.Tests;

public class DrawListTests
{
    // A camera at (0, 0, 10) looking at the origin, as the scene renderer sets up rlgl.
    private static readonly Vector3 Eye = new(0f, 0f, 10f);
    private static readonly Vector3 Forward = -Vector3.UnitZ;
    /// <summary>
    /// Vertical angle 60 degrees, aspect 9:16, near 0.3, far 100. At the origin, 10 units from the
    /// eye, the view reaches 10 * tan 30° = 5.77 up and down and 5.77 * 0.5625 = 3.25 to each side;
    /// positions in the tests are chosen against these numbers.
    /// </summary>
    private static readonly Frustum View = new(
        Raymath.MatrixPerspective(60f * MathF.PI / 180f, 0.5625f, 0.3f, 100f) * Raymath.MatrixLookAt(Eye, Vector3.Zero, Vector3.UnitY));

    [Fact]
    public void Build_ObjectsOutsideTheView_AreCulled()
    {
        using var host = new HeadlessHost();
        var seen = Box(Vector3.Zero, Lit(EngineColor.White));
        // The three culled boxes each fail in a different way: z = 20 is behind the eye at z = 10,
        // x = 40 is far past the side limit, and z = -200 is 210 units away, beyond the far plane
        // at 100.
        Box(new Vector3(0f, 0f, 20f), seen.sharedMaterial!);
        Box(new Vector3(40f, 0f, 0f), seen.sharedMaterial!);
        Box(new Vector3(0f, 0f, -200f), seen.sharedMaterial!);
        // The centre at 3.3 lies just outside the side limit of 3.25, but with width 1 the box
        // starts at 2.8 and is partly visible. Culling by centre alone would drop it and make the
        // count 4.
        var edge = Box(new Vector3(3.3f, 0f, 0f), seen.sharedMaterial!);
        edge.size = new Vector3(1f, 1f, 1f);

        var list = Build();

        Assert.Equal(3, list.Culled);
        Assert.Equal(2, list.InstanceCount);
    }

    [Fact]
    public void Build_SharedMeshAndTexture_OneBatchWithEachObjectsOwnColour()
    {
        using var host = new HeadlessHost();
        var wood = Lit(EngineColor.White, TextureKind.WoodGrain);
        // A grid of 4 by 3; i / 4 is integer division, so box 5 sits at (-0.5, 0, -0.5).
        var boxes = Enumerable.Range(0, 12).Select(i => Box(new Vector3(i % 4 - 1.5f, i / 4 - 1f, -i * 0.1f), wood)).ToArray();
        // Goes through material, not sharedMaterial, so only this box turns red; the count of
        // eleven white instances below depends on that.
        boxes[5].material.color = new EngineColor(1f, 0.2f, 0.1f);
        var drum = Box(new Vector3(0f, 2f, 0f), wood);
        drum.shape = MeshShape.Cylinder;
        var checker = Box(new Vector3(0f, -2f, 0f), Lit(EngineColor.White, TextureKind.Checker));

        var list = Build();

        // Wood boxes, the wood cylinder and the checker box: a different mesh or texture splits a
        // batch, a different colour does not.
        Assert.Equal(3, list.BatchCount);
        Assert.Equal(3, list.OpaqueBatchCount);
        var boxBatch = list.Batches.ToArray().Single(b => b.Key.Mesh == boxes[0].MeshKey && b.Key.Texture == wood.texture.Key);
        Assert.Equal(12, boxBatch.Count);
        var colours = list.Instances.Slice(boxBatch.Start, boxBatch.Count).ToArray().Select(d => d.Color).ToList();
        Assert.Single(colours, c => c == new Vector4(1f, 0.2f, 0.1f, 1f));
        Assert.Equal(11, colours.Count(c => c == Vector4.One));
        Assert.Contains(list.Batches.ToArray(), b => b.Key.Texture == checker.sharedMaterial!.texture.Key && b.Count == 1);
    }

    [Fact]
    public void Build_Merged_MeshesShareTheirTexturesBatch_UntexturedSurfacesShareOne()
    {
        using var host = new HeadlessHost();
        var wood = Lit(EngineColor.White, TextureKind.WoodGrain);
        var box = Box(new Vector3(-1f, 0f, 0f), wood);
        var drum = Box(new Vector3(1f, 0f, 0f), wood);
        drum.shape = MeshShape.Cylinder;
        var plain = Box(new Vector3(0f, 1f, 0f), Lit(EngineColor.White));
        // Sets a texture colour but no kind. Such a surface still counts as untextured, so the
        // ball must join the plain box's batch despite the colour.
        var ball = Box(new Vector3(0f, -1f, 0f), new Material(EngineColor.White) { texture = { colorA = new EngineColor(1f, 0f, 0f) } });
        ball.shape = MeshShape.Sphere;

        var list = new DrawList(batchPerMesh: false);
        list.Build(RenderRegistry.MeshRenderers, RenderRegistry.ParticleSystems, View, Eye, Forward);

        var batches = list.Batches.ToArray();
        Assert.Equal(2, batches.Length);
        var woodBatch = batches.Single(b => b.Key.Texture == wood.texture.Key);
        Assert.Equal(2, woodBatch.Count);
        Assert.Equal(2, batches.Single(b => b.Key.Texture == DrawList.Untextured && !b.Key.Textured).Count);
        // Order inside a merged batch is not assumed: objects are found by their distinct
        // positions, and Meshes[i] must describe the same object as Instances[i].
        var drawn = Enumerable.Range(0, list.InstanceCount).ToDictionary(i => list.Instances[i].Model.Translation, i => list.Meshes[i]);
        foreach (var r in new[] { box, drum, plain, ball }) Assert.Equal(r.MeshKey, drawn[r.Transform.Position]);
    }

    [Fact]
    public void Build_OpaqueBatch_HoldsItsInstancesNearToFar()
    {
        using var host = new HeadlessHost();
        var material = Lit(EngineColor.White);
        // Added out of order on purpose. From the eye at z = 10 the box at z = 4 is nearest (6
        // units) and the one at z = -3 farthest (13 units), so creation order cannot pass for
        // depth order.
        foreach (var z in new[] { -3f, 2f, -1f, 4f, 0f }) Box(new Vector3(0f, 0f, z), material);

        var list = Build();

        var zs = list.Instances.ToArray().Select(d => d.Model.Translation.Z).ToArray();
        Assert.Equal(new[] { 4f, 2f, 0f, -1f, -3f }, zs);
    }

    [Fact]
    public void Build_Transparent_AfterOpaqueFarToNear_NeighboursShareABatch()
    {
        using var host = new HeadlessHost();
        var glass = Lit(new EngineColor(0.5f, 0.8f, 1f, 0.4f));
        Box(new Vector3(0f, 0f, -4f), glass);
        Box(new Vector3(0f, 0f, -3f), glass);
        var ball = Box(new Vector3(0f, 0f, -2f), glass);
        ball.shape = MeshShape.Sphere;
        Box(new Vector3(0f, 0f, -1f), glass);
        Box(new Vector3(0f, 0f, 3f), Lit(EngineColor.White));

        var list = Build();

        var batches = list.Batches.ToArray();
        Assert.Equal(1, list.OpaqueBatchCount);
        // The opaque box comes first although it was created last. The glass then runs from far to
        // near: the boxes at -4 and -3 share a batch, the sphere at -2 breaks it, and the box at
        // -1 needs a new one, because joining the first two would draw it before the sphere.
        Assert.Equal(new[] { MeshShape.Box, MeshShape.Box, MeshShape.Sphere, MeshShape.Box }, batches.Select(b => b.Key.Mesh.Shape));
        Assert.Equal(new[] { 1, 2, 1, 1 }, batches.Select(b => b.Count));
        // Skips instance 0, the single opaque box.
        var transparentZ = list.Instances[1..].ToArray().Select(d => d.Model.Translation.Z);
        Assert.Equal(new[] { -4f, -3f, -2f, -1f }, transparentZ);
    }

    [Fact]
    public void Build_ClippedRenderer_GetsItsOwnBatchWithItsPlane()
    {
        using var host = new HeadlessHost();
        var material = Lit(EngineColor.White);
        Box(Vector3.Zero, material);
        var cut = Box(new Vector3(1f, 0f, 0f), material);
        cut.ClipPlane = new Plane(Vector3.UnitZ, 0.5f);

        var list = Build();

        var clipped = list.Batches.ToArray().Single(b => b.Key.Clipped);
        Assert.Equal(1, clipped.Count);
        // The plane travels as its normal in xyz and its distance in w; unclipped instances carry
        // the NoClip value instead.
        Assert.Equal(new Vector4(0f, 0f, 1f, 0.5f), list.Instances[clipped.Start].ClipPlane);
        Assert.Equal(InstanceData.NoClip, list.Instances[list.Batches.ToArray().Single(b => !b.Key.Clipped).Start].ClipPlane);
    }

    [Fact]
    public void Build_PressedBlendShape_DrawsTheDeformedMatrix()
    {
        using var host = new HeadlessHost();
        var button = Entity.Create("button").AddComponent<SkinnedMeshRenderer>();
        button.sharedMaterial = Lit(EngineColor.White);
        button.blendShapes = new[] { new BlendShape { name = "Pressed", scale = new Vector3(1f, 0.5f, 1f) } };
        button.SetBlendShapeWeight(0, 100f);

        var list = Build();

        Assert.Equal(button.DrawMatrix, list.Instances[0].Model);
        // The line above compares with the renderer's own matrix and would also hold if both were
        // left at identity; this one rules that out.
        Assert.NotEqual(Matrix4x4.Identity, list.Instances[0].Model);
    }

    [Fact]
    public void Build_ObjectsComingAndGoing_AllocateNothingOnceWarm()
    {
        using var host = new HeadlessHost();
        var materials = new[] { Lit(EngineColor.White), Lit(new EngineColor(1f, 1f, 1f, 0.5f)) };
        // Materials alternate between opaque and half transparent, so both kinds of batch change
        // from frame to frame.
        var pool = Enumerable.Range(0, 300).Select(i => Box(new Vector3(i % 20 * 0.3f - 3f, i / 20 * 0.3f - 2f, 0f), materials[i % 2])).ToArray();
        var list = new DrawList();
        void Frame(int f)
        {
            // Switches off every third box and shifts the pattern by one each frame. Out of 300
            // boxes 200 stay on whatever f is, so membership changes while the total does not.
            for (var i = 0; i < pool.Length; i++) pool[i].Enabled = (i + f) % 3 != 0;
            list.Build(RenderRegistry.MeshRenderers, RenderRegistry.ParticleSystems, View, Eye, Forward);
        }
        // The pattern repeats after three frames, so the warm-up meets each one ten times and
        // buffers can reach their full size before measuring.
        for (var f = 0; f < 30; f++) Frame(f);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 120; f++) Frame(f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A kept list brought up to date across a change must draw what a list built afresh from the same scene draws.
    [Theory]
    [InlineData("move past others", true)]
    [InlineData("move past others", false)]
    [InlineData("recolour", true)]
    [InlineData("other texture", true)]
    [InlineData("other texture", false)]
    [InlineData("turn transparent", true)]
    [InlineData("turn opaque", false)]
    [InlineData("other mesh", true)]
    [InlineData("other mesh", false)]
    [InlineData("clip", true)]
    [InlineData("disable", true)]
    [InlineData("disable", false)]
    [InlineData("enable", true)]
    [InlineData("add", true)]
    [InlineData("add", false)]
    [InlineData("destroy", true)]
    [InlineData("leave the view", true)]
    [InlineData("camera turned round", true)]
    [InlineData("camera turned round", false)]
    [InlineData("keys forgotten", true)]
    [InlineData("everything at once", true)]
    [InlineData("everything at once", false)]
    public void Build_KeptAcrossAChange_DrawsWhatAFreshListDraws(string change, bool batchPerMesh)
    {
        using var host = new HeadlessHost();
        var wood = Lit(EngineColor.White, TextureKind.WoodGrain);
        var plain = Lit(EngineColor.White);
        var glass = Lit(new EngineColor(0.5f, 0.8f, 1f, 0.4f));
        // Box i takes entry i % 5, so boxes 3, 8, 13 and so on are glass and the rest opaque. The
        // changes below choose their indices by this: 8 can turn opaque, 6 can turn transparent,
        // and 12 with 3 disables one of each.
        var materials = new[] { wood, plain, wood, glass, plain };
        // Distinct depths, so both orders are fully decided.
        var crowd = Enumerable.Range(0, 200).Select(i => Box(new Vector3(i % 10 * 0.4f - 2f, i / 10 * 0.2f - 2f, 4f - i * 0.04f), materials[i % 5])).ToArray();
        crowd[7].shape = MeshShape.Sphere;
        var late = Box(new Vector3(0.3f, 0.3f, 0.05f), wood);
        // Off during the first build, so "enable" brings in an object the kept list has not drawn.
        // Its depth of 0.05 falls between boxes 98 (0.08) and 99 (0.04), so it has to be inserted
        // in the middle.
        late.Enabled = false;
        var kept = new DrawList(batchPerMesh);
        var (view, eye, forward) = (View, Eye, Forward);
        kept.Build(RenderRegistry.MeshRenderers, RenderRegistry.ParticleSystems, view, eye, forward);

        // The combined case applies its steps with no build in between, leaving the kept list to
        // absorb them in one update. Steps that alter an existing box use different ones, so none
        // hides another. The camera turn is left to its own case.
        foreach (var step in change == "everything at once" ? new[] { "move past others", "recolour", "other texture", "turn transparent", "turn opaque", "other mesh", "clip", "disable", "enable", "add", "destroy", "leave the view", "keys forgotten" } : new[] { change })
        {
            switch (step)
            {
                // Moves from z = 3.92, near the front, to -3.3, between boxes 182 (-3.28) and 183
                // (-3.32), so depths stay distinct.
                case "move past others": crowd[2].Transform.Position = new Vector3(0f, 0f, -3.3f); break;
                case "recolour": crowd[4].material.color = new EngineColor(0.2f, 1f, 0.2f); break;
                case "other texture": crowd[5].sharedMaterial = Lit(EngineColor.White, TextureKind.Checker); break;
                case "turn transparent": crowd[6].material.color = new EngineColor(1f, 1f, 1f, 0.5f); break;
                case "turn opaque": crowd[8].sharedMaterial = plain; break;
                case "other mesh": crowd[10].shape = MeshShape.Cylinder; break;
                case "clip": crowd[11].ClipPlane = new Plane(Vector3.UnitY, 0.1f); break;
                case "disable": crowd[12].Enabled = false; crowd[3].Enabled = false; break;
                case "enable": late.Enabled = true; break;
                case "add": Box(new Vector3(-0.4f, 0.1f, 0.33f), glass); Box(new Vector3(0.4f, -0.1f, 0.37f), wood); break;
                case "destroy": Entity.Destroy(crowd[14].Entity); Entity.Destroy(crowd[0].Entity); host.Step(); break;
                case "leave the view": crowd[16].Transform.Position = new Vector3(60f, 0f, 0f); break;
                // Looking from the other side reverses the depth order, so both the opaque and the
                // transparent sequence must flip although no object changed.
                case "camera turned round":
                    eye = new Vector3(0f, 0f, -10f);
                    forward = Vector3.UnitZ;
                    view = new Frustum(Raymath.MatrixPerspective(60f * MathF.PI / 180f, 0.5625f, 0.3f, 100f) * Raymath.MatrixLookAt(eye, Vector3.Zero, Vector3.UnitY));
                    break;
                // Touches the kept list only; the scene is unchanged, so the result must be too.
                case "keys forgotten": kept.ForgetKeys(); break;
                // A mistyped change name fails here instead of passing as a test of nothing.
                default: throw new ArgumentOutOfRangeException(nameof(change), step, "no such change");
            }
        }
        kept.Build(RenderRegistry.MeshRenderers, RenderRegistry.ParticleSystems, view, eye, forward);
        var fresh = new DrawList(batchPerMesh);
        fresh.Build(RenderRegistry.MeshRenderers, RenderRegistry.ParticleSystems, view, eye, forward);

        Assert.Equal(fresh.OpaqueBatchCount, kept.OpaqueBatchCount);
        Assert.Equal(fresh.Culled, kept.Culled);
        // Compared element by element, so order counts as well as content.
        Assert.Equal(fresh.Batches.ToArray(), kept.Batches.ToArray());
        Assert.Equal(fresh.Meshes.ToArray(), kept.Meshes.ToArray());
        Assert.Equal(fresh.Instances.ToArray(), kept.Instances.ToArray());
    }

    [Fact]
    public void Build_Stamps_ChangeWithTheDataOnly_AndDifferForEveryObject()
    {
        using var host = new HeadlessHost();
        var material = Lit(EngineColor.White);
        var boxes = Enumerable.Range(0, 6).Select(i => Box(new Vector3(i * 0.5f - 1.5f, 0f, -i * 0.1f), material)).ToArray();
        var list = new DrawList(batchPerMesh: false);
        // Builds and returns each stamp by object position, because an instance's index may change
        // between frames. Positions must therefore stay distinct, or ToDictionary throws.
        Dictionary<Vector3, long> Frame()
        {
            list.Build(RenderRegistry.MeshRenderers, RenderRegistry.ParticleSystems, View, Eye, Forward);
            return Enumerable.Range(0, list.InstanceCount).ToDictionary(i => list.Instances[i].Model.Translation, i => list.Stamps[i]);
        }
        var first = Frame();
        var still = Frame();

        boxes[1].material.color = new EngineColor(1f, 0f, 0f);
        boxes[2].shape = MeshShape.Sphere;
        boxes[3].Transform.Position += new Vector3(0f, 1f, 0f);
        // Writes the same value back: an assignment that changes nothing must not give a new
        // stamp.
        boxes[4].Transform.Position = boxes[4].Transform.Position;
        // At z = 0.2 this is the nearest object, so it sorts first and shifts the others. Stamps
        // must follow the object, not its slot.
        var added = Box(new Vector3(0f, -1f, 0.2f), material);
        var changed = Frame();

        Assert.Equal(first, still);
        Assert.Equal(6, first.Values.Distinct().Count());
        Assert.DoesNotContain(0L, first.Values);
        Assert.Equal(first[boxes[0].Transform.Position], changed[boxes[0].Transform.Position]);
        Assert.Equal(first[boxes[4].Transform.Position], changed[boxes[4].Transform.Position]);
        Assert.Equal(first[boxes[5].Transform.Position], changed[boxes[5].Transform.Position]);
        foreach (var b in new[] { boxes[1], boxes[2] }) Assert.NotEqual(first[b.Transform.Position], changed[b.Transform.Position]);
        // The moved box has a new position and so no entry of its own in first; its stamp is
        // checked against all the old ones instead.
        Assert.DoesNotContain(changed[boxes[3].Transform.Position], first.Values);
        Assert.DoesNotContain(changed[added.Transform.Position], first.Values);
    }

    private static DrawList Build()
    {
        var list = new DrawList();
        list.Build(RenderRegistry.MeshRenderers, RenderRegistry.ParticleSystems, View, Eye, Forward);
        return list;
    }

    /// <summary>
    /// Assigns sharedMaterial, so boxes given the same Material share it; a test that wants one box
    /// to differ must go through material.
    /// </summary>
    private static MeshRenderer Box(Vector3 position, Material material)
    {
        var r = Entity.Create("box").AddComponent<MeshRenderer>();
        r.Transform.Position = position;
        r.size = new Vector3(0.5f);
        r.sharedMaterial = material;
        return r;
    }

    private static Material Lit(EngineColor color, TextureKind texture = TextureKind.None) =>
        new(color) { texture = { kind = texture } };
}
