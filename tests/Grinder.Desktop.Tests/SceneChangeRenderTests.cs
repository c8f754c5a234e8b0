/*
 * Draws a small scene four times through one RenderWindow, changing objects between the draws, and
 * probes single pixels after each. Each step builds on the state the previous one left, so the
 * order of the blocks matters. When drawing is merged, the count of vertices written is checked as
 * well, to show that only changed objects are written again. Expect takes over each drawn image
 * and frees it.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Raylib = Raylib_cs.Raylib;
using EngineColor = Grinder.Engine.Rendering.Color;

namespace Grinder.Desktop.Tests;

/// <summary>Frames drawn one after another show the scene as it is now, whatever the renderer kept from the frame before.</summary>
public class SceneChangeRenderTests
{
    // Camera at (0, 0, 5) looking down -z: window fractions of a point at z = 0.
    private static (float X, float Y) At(float x, float y) => (0.5f + x / 3.24f, 0.5f - y / 5.77f);

    // A crowd of specks far behind, every other one moved each frame: changes scattered all through the buffer.
    [WindowTheory]
    [InlineData(true, 0)]
    [InlineData(false, 0)]
    [InlineData(true, 600)]
    public void ObjectsMovedRecolouredReshapedAddedAndRemoved_EachFrameShowsTheSceneAsItIsNow(bool merged, int crowd)
    {
        using var host = new HeadlessHost();
        using var window = new RenderWindow(merged);
        var camera = Entity.Create("camera").AddComponent<Camera>();
        // Black, so a place that an object has left reads as 0, 0, 0.
        camera.backgroundColor = new EngineColor(0f, 0f, 0f);
        camera.Transform.Position = new Vector3(0f, 0f, 5f);
        var a = Box("a", new Vector3(-0.8f, 1f, 0f), new EngineColor(1f, 0f, 0f));
        var b = Box("b", new Vector3(0.8f, 1f, 0f), new EngineColor(0f, 1f, 0f));
        Box("c", new Vector3(0f, -1f, 0f), new EngineColor(0f, 0f, 1f));
        // Rows of 30 specks, each a little further back than the last; a crowd of 600 makes 20
        // rows, away from the probed points.
        var specks = Enumerable.Range(0, crowd).Select(i => Box("speck", new Vector3(-9f + i % 30 * 0.05f, -14f - i / 30 * 0.05f, -60f - i * 0.01f), new EngineColor(1f, 1f, 1f))).ToArray();
        void Shift()
        {
            // Moves every second speck, which is 300 of 600.
            for (var i = 0; i < specks.Length; i += 2) specks[i].Transform.Position += new Vector3(0.01f, 0f, 0f);
        }

        Expect(window.DrawFrame(), (At(-0.8f, 1f), (255, 0, 0)), (At(0.8f, 1f), (0, 255, 0)), (At(0f, -1f), (0, 0, 255)));
        Expect(window.DrawFrame(), (At(-0.8f, 1f), (255, 0, 0)), (At(0.8f, 1f), (0, 255, 0)), (At(0f, -1f), (0, 0, 255)));
        // Nothing changed between the first two draws, so the second must write no vertices.
        if (merged) Assert.Equal(0, window.Renderer.VerticesWritten);

        a.Transform.Position = new Vector3(-0.8f, -2f, 0f);
        b.material.color = new EngineColor(1f, 1f, 0f);
        Shift();
        Expect(window.DrawFrame(), (At(-0.8f, 1f), (0, 0, 0)), (At(-0.8f, -2f), (255, 0, 0)), (At(0.8f, 1f), (255, 255, 0)), (At(0f, -1f), (0, 0, 255)));
        // A box has 24 vertices. The moved a and the recoloured b make 48, and a crowd of 600 adds
        // 300 * 24 for 7248 in all; c must not be counted.
        if (merged) Assert.Equal(48 + crowd / 2 * 24, window.Renderer.VerticesWritten);

        b.Enabled = false;
        a.shape = MeshShape.Sphere;
        a.radius = 0.3f;
        Box("d", new Vector3(0.8f, 1.6f, 0f), new EngineColor(1f, 1f, 1f));
        Shift();
        // The probe at y = -2.4 lies 0.4 below the sphere's centre, outside its radius of 0.3, so
        // it must be black.
        Expect(window.DrawFrame(), (At(0.8f, 1f), (0, 0, 0)), (At(0.8f, 1.6f), (255, 255, 255)), (At(-0.8f, -2f), (255, 0, 0)), (At(-0.8f, -2.4f), (0, 0, 0)), (At(0f, -1f), (0, 0, 255)));

        b.Enabled = true;
        Entity.Destroy(a.Entity);
        // The host steps between Destroy and the next draw, which must then show black where a
        // was.
        host.Step();
        Shift();
        // b comes back in the yellow it was given before it was disabled, not its first green.
        Expect(window.DrawFrame(), (At(0.8f, 1f), (255, 255, 0)), (At(-0.8f, -2f), (0, 0, 0)), (At(0.8f, 1.6f), (255, 255, 255)), (At(0f, -1f), (0, 0, 255)));
    }

    /// <summary>
    /// Each box gets its own material, so recolouring one leaves the rest alone, and unlit lets a
    /// pixel be compared with the plain colour. It reaches 0.3 to each side of its position.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 position, EngineColor color)
    {
        var r = Entity.Create(name).AddComponent<MeshRenderer>();
        r.Transform.Position = position;
        r.size = new Vector3(0.6f);
        r.sharedMaterial = new Material(color) { unlit = true };
        return r;
    }

    private static void Expect(Raylib_cs.Image frame, params ((float X, float Y) At, (int R, int G, int B) Rgb)[] pixels)
    {
        try
        {
            foreach (var (at, rgb) in pixels)
            {
                var c = RenderWindow.PixelAt(frame, at.X, at.Y);
                // Each channel may be off by 2, which allows for rounding in drawing.
                Assert.True(Math.Abs(c.R - rgb.R) <= 2 && Math.Abs(c.G - rgb.G) <= 2 && Math.Abs(c.B - rgb.B) <= 2, $"pixel at {at}: {c.R},{c.G},{c.B}, expected {rgb}");
            }
        }
        finally
        {
            // The image is unmanaged memory, so it is freed even when a pixel check fails; the
            // caller must not use it afterwards.
            Raylib.UnloadImage(frame);
        }
    }
}
