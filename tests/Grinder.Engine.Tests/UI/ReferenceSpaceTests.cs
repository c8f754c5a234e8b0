/*
 * Checks the mapping between the 1080 x 1920 canvas space, whose y grows upwards, and screen
 * pixels, whose y grows downwards, for points and rectangles in letterboxed views and in a view
 * without area.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;

namespace Grinder.Engine.Tests.UI;

[Collection("Engine statics")]
public class ReferenceSpaceTests
{
    [Theory]
    // Same aspect: plain scaling, y flipped.
    [InlineData(1080, 1920, 0f, 0f, 0f, 1920f)]
    [InlineData(1080, 1920, 1080f, 1920f, 1080f, 0f)]
    [InlineData(540, 960, 540f, 960f, 270f, 480f)]
    // Wider view: bars left and right (scale 0.5, offset x 270).
    [InlineData(1080, 960, 0f, 0f, 270f, 960f)]
    [InlineData(1080, 960, 1080f, 1920f, 810f, 0f)]
    // Taller view: bars above and below (scale 1, offset y 240).
    [InlineData(1080, 2400, 0f, 1920f, 0f, 240f)]
    [InlineData(1080, 2400, 540f, 0f, 540f, 2160f)]
    public void ToScreen_LetterboxedView_MapsCanvasPointToScreenPixels(int width, int height, float cx, float cy, float sx, float sy)
    {
        using var host = new HeadlessHost();
        Screen.Width = width;
        Screen.Height = height;

        var screen = ReferenceSpace.ToScreen(new Vector2(cx, cy));

        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        // Mapping back must return the starting point, so both directions have to use the same
        // scale, bars and flip.
        var back = ReferenceSpace.FromScreen(screen);
        Assert.Equal(cx, back.X, 3);
        Assert.Equal(cy, back.Y, 3);
    }

    [Fact]
    public void ToScreenRect_CanvasRect_HasTopLeftCornerAndScaledSize()
    {
        using var host = new HeadlessHost();
        Screen.Width = 1080;
        Screen.Height = 960;

        // The scale is 0.5 with a left bar of 270, so x is 270 + 50 = 320. The top edge is at
        // canvas y 600, which gives (1920 - 600) x 0.5 = 660.
        var rect = ReferenceSpace.ToScreen(new UiRect(100f, 200f, 300f, 400f));

        Assert.Equal(new UiRect(320f, 660f, 150f, 200f), rect);
    }

    /// <summary>
    /// With no area there is no scale to divide by, so callers get NaN instead of an exception and
    /// must expect it.
    /// </summary>
    [Fact]
    public void FromScreen_ViewWithoutArea_GivesNaN()
    {
        using var host = new HeadlessHost();
        Screen.Width = 0;
        Screen.Height = 0;

        Assert.True(float.IsNaN(ReferenceSpace.FromScreen(new Vector2(10f, 10f)).X));
    }
}
