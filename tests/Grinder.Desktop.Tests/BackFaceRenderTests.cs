/*
 * Checks the merged renderer in two ways: its picture against that of the unmerged one, and a
 * renderer kept across frames against one made for a single frame. Scene fills the running host
 * with a camera, a light and shapes made by Shape, and Frame draws one picture and copies its
 * colours into a byte array. The host is made first, then the window, then the scene, since
 * entities need a running host and drawing needs a window. Triangle counts are read from the
 * renderer right after the frame they belong to.
 */
using System.Numerics;
using Grinder.Desktop.Rendering;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Raylib = Raylib_cs.Raylib;
using EngineColor = Grinder.Engine.Rendering.Color;

namespace Grinder.Desktop.Tests;

/// <summary>Merged batches leave out the triangles that face away from the eye; what is seen must not change.</summary>
public class BackFaceRenderTests
{
    /// <summary>
    /// The first block checks exact counts on a lone box; the other two draw the full scene merged
    /// and unmerged, each under its own host, so the two pictures come from the same scene built
    /// twice.
    /// </summary>
    [WindowFact]
    public void MergedFrame_DrawsOnlyTheFrontTriangles_AndLooksAsTheInstancedOne()
    {
        int merged, total;
        byte[] mergedPixels, instancedPixels;
        using (var host = new HeadlessHost())
        {
            using var window = new RenderWindow(merged: true);
            var box = Scene(onAxisOnly: true);
            Frame(window);
            // The eye is straight in front of an unturned box, so one face of six looks at it: 2
            // triangles.
            Assert.Equal(2, window.Renderer.TrianglesDrawn);
            // A cut opens the box and its inner walls can come into view, so a clipped shape must
            // keep its back faces: 6 faces of 2 triangles make 12.
            box.ClipPlane = new Plane(Vector3.UnitX, 0f);
            Frame(window);
            Assert.Equal(12, window.Renderer.TrianglesDrawn);
        }
        using (var host = new HeadlessHost())
        {
            using var window = new RenderWindow(merged: true);
            Scene(onAxisOnly: false);
            mergedPixels = Frame(window);
            merged = window.Renderer.TrianglesDrawn;
            // Summed inside the host's block, while the scene's renderers are still registered. It
            // is the count without any culling.
            total = RenderRegistry.MeshRenderers.Sum(r => MeshGeometry.Build(r.MeshKey).TriangleCount);
        }
        using (var host = new HeadlessHost())
        {
            using var window = new RenderWindow(merged: false);
            Scene(onAxisOnly: false);
            instancedPixels = Frame(window);
        }

        // The lower bound rules out an empty frame, the upper one a renderer that leaves out too
        // little. The product is taken before the division, so a total of 1000 allows at most 750.
        Assert.InRange(merged, 1, total * 3 / 4);
        var worst = 0;
        var differing = 0;
        for (var i = 0; i < mergedPixels.Length; i++)
        {
            // Bytes widen to int before the subtraction, so 3 against 250 gives 247 and does not
            // wrap round.
            var d = Math.Abs(mergedPixels[i] - instancedPixels[i]);
            worst = Math.Max(worst, d);
            if (d > 2) differing++;
        }
        Assert.True(differing == 0, $"{differing} channel values differ by more than 2 (worst {worst})");
    }

    // What faces the eye is kept from frame to frame: after the eye moved, the shape turned, or nothing changed, the
    // kept renderer must hand GL the triangles and show the pixels of one drawing the scene afresh. One box straight
    // ahead, so no change of drawing order rewrites it anyway.
    [WindowTheory]
    [InlineData("eye moves", 6)]
    [InlineData("shape turns", 6)]
    [InlineData("nothing changes", 2)]
    public void KeptFrame_AfterTheEyeMovesOrAShapeTurns_IsWhatAFreshRendererDraws(string change, int triangles)
    {
        using var host = new HeadlessHost();
        using var window = new RenderWindow(merged: true);
        var box = Scene(onAxisOnly: true);
        // This first frame gives the renderer something to keep; without it the next one would be
        // a fresh drawing too.
        Frame(window);
        if (change == "eye moves") Camera.Main!.Transform.Position = new Vector3(1.4f, -0.8f, 4.2f);
        if (change == "shape turns") box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0f);

        var kept = Frame(window);
        var keptTriangles = window.Renderer.TrianglesDrawn;
        using var fresh = new SceneRenderer(merged: true);
        var afresh = Frame(window, fresh);

        // From (1.4, -0.8, 4.2) the eye lies beyond the box's half edge of 0.3 on all three axes,
        // so three faces show and 6 triangles are drawn. The turned box also shows three faces,
        // the untouched one a single face.
        Assert.Equal(triangles, keptTriangles);
        Assert.Equal(fresh.TrianglesDrawn, keptTriangles);
        Assert.True(kept.AsSpan().SequenceEqual(afresh), "the kept frame's pixels differ from the fresh one's");
    }

    // A camera at (0, 0, 5) looking down -z; lit shapes turned every way, one mirrored, one transparent, one seen from inside.
    private static MeshRenderer Scene(bool onAxisOnly)
    {
        // The same box is returned in both modes, so a caller can clip or turn it. With onAxisOnly
        // it stays unturned at the origin; otherwise it is moved aside to make room for the
        // others.
        var camera = Entity.Create("camera").AddComponent<Camera>();
        camera.backgroundColor = new EngineColor(0.1f, 0.1f, 0.2f);
        camera.Transform.Position = new Vector3(0f, 0f, 5f);
        Entity.Create("light").AddComponent<Light>();
        var box = Shape(MeshShape.Box, new Vector3(0f, 0f, 0f), Quaternion.Identity, Vector3.One, new EngineColor(1f, 0.3f, 0.2f));
        if (onAxisOnly) return box;
        box.Transform.Position = new Vector3(-0.6f, 1.2f, 0f);
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0.2f);
        Shape(MeshShape.Sphere, new Vector3(0.6f, 1.2f, 0f), Quaternion.Identity, Vector3.One, new EngineColor(0.2f, 0.9f, 0.3f));
        Shape(MeshShape.Torus, new Vector3(-0.6f, 0f, 0.5f), Quaternion.CreateFromYawPitchRoll(0.3f, 1.1f, 0f), Vector3.One, new EngineColor(0.9f, 0.9f, 0.2f));
        Shape(MeshShape.Cylinder, new Vector3(0.6f, 0f, -0.5f), Quaternion.CreateFromYawPitchRoll(-0.7f, 0.5f, 0.3f), Vector3.One, new EngineColor(0.3f, 0.5f, 1f));
        // The negative x scale mirrors the box and reverses the winding of its triangles, so a
        // facing test that ignored the mirroring would drop the wrong half.
        Shape(MeshShape.Box, new Vector3(-0.6f, -1.2f, 0f), Quaternion.CreateFromYawPitchRoll(-0.5f, 0.3f, 0f), new Vector3(-1f, 1f, 1f), new EngineColor(0.8f, 0.4f, 0.9f));
        Shape(MeshShape.Cone, new Vector3(0.6f, -1.2f, 0f), Quaternion.CreateFromYawPitchRoll(0.2f, -0.6f, 0f), Vector3.One, new EngineColor(1f, 1f, 1f, 0.5f));
        // The eye inside a large box: its inner walls face away and must stay away.
        Shape(MeshShape.Box, new Vector3(0f, 0f, 4f), Quaternion.Identity, new Vector3(8f), new EngineColor(0.5f, 0.5f, 0.5f));
        return box;
    }

    /// <summary>
    /// The dimensions are set for any shape, whichever of them it uses. With size 0.6 a scale of 8
    /// gives an edge of 4.8, so a box centred at z = 4 reaches from 1.6 to 6.4 and encloses the eye
    /// at 5.
    /// </summary>
    private static MeshRenderer Shape(MeshShape shape, Vector3 position, Quaternion rotation, Vector3 scale, EngineColor color)
    {
        var r = Entity.Create(shape.ToString()).AddComponent<MeshRenderer>();
        r.shape = shape;
        r.size = new Vector3(0.6f);
        r.radius = 0.35f;
        r.height = 0.7f;
        r.tubeRadius = 0.12f;
        r.Transform.Position = position;
        r.Transform.Rotation = rotation;
        r.Transform.LocalScale = scale;
        r.sharedMaterial = new Material(color) { texture = { kind = TextureKind.Checker } };
        return r;
    }

    /// <summary>
    /// Returns three bytes a pixel, row after row, without alpha. A null renderer is handed on to
    /// DrawFrame as it is.
    /// </summary>
    private static byte[] Frame(RenderWindow window, SceneRenderer? renderer = null)
    {
        var image = window.DrawFrame(renderer: renderer);
        try
        {
            var pixels = new byte[image.Width * image.Height * 3];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // In an image 100 pixels wide, x = 2 and y = 1 give (100 + 2) * 3 = 306.
                    var at = (y * image.Width + x) * 3;
                    (pixels[at], pixels[at + 1], pixels[at + 2]) = (c.R, c.G, c.B);
                }
            }
            return pixels;
        }
        finally
        {
            // The image holds native memory that the garbage collector does not free, so it is
            // released even when reading a pixel throws.
            Raylib.UnloadImage(image);
        }
    }
}
