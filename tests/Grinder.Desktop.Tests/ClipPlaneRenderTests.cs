/*
 * Draws one red box on blue three times, whole, clipped and whole again, and compares single
 * pixels left and right of the centre. Both renderer modes must give the same result. The three
 * images are taken before the first assertion and released together in the finally block.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Raylib = Raylib_cs.Raylib;
using EngineColor = Grinder.Engine.Rendering.Color;

namespace Grinder.Desktop.Tests;

public class ClipPlaneRenderTests
{
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClipPlane_CutsTheBoxAtThePlane_KeepsThePositiveSide(bool merged)
    {
        using var host = new HeadlessHost();
        using var window = new RenderWindow(merged);
        var camera = Entity.Create("camera").AddComponent<Camera>();
        camera.backgroundColor = new EngineColor(0f, 0f, 1f);
        camera.Transform.Position = new Vector3(0f, 0f, 5f);
        var box = Entity.Create("box").AddComponent<MeshRenderer>();
        box.size = new Vector3(2f, 2f, 2f);
        // Unlit, so that the red channel can be expected at exactly 255 whatever the light.
        box.sharedMaterial = new Material(new EngineColor(1f, 0f, 0f)) { unlit = true };

        var whole = window.DrawFrame();
        // The normal is +X and the offset 0, so points with x above 0 stay and the left half goes.
        box.ClipPlane = new Plane(Vector3.UnitX, 0f);
        var cut = window.DrawFrame(Environment.GetEnvironmentVariable("GRINDER_CLIP_SHOT"));
        box.ClipPlane = null;
        var restored = window.DrawFrame();

        try
        {
            Assert.Equal(255, RenderWindow.PixelAt(whole, 0.42f, 0.5f).R);
            Assert.Equal(255, RenderWindow.PixelAt(whole, 0.58f, 0.5f).R);
            Assert.Equal(255, RenderWindow.PixelAt(cut, 0.58f, 0.5f).R);
            var left = RenderWindow.PixelAt(cut, 0.42f, 0.5f);
            // No red and full blue means the background shows through where the box was cut away.
            Assert.Equal((0, 255), (left.R, left.B));
            Assert.Equal(255, RenderWindow.PixelAt(restored, 0.42f, 0.5f).R);
        }
        finally
        {
            Raylib.UnloadImage(whole);
            Raylib.UnloadImage(cut);
            Raylib.UnloadImage(restored);
        }
    }
}
