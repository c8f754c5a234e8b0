/*
 * Checks how Letterbox places a 9:16 view in a window and converts window points to view and
 * 1080x1920 reference coordinates.
 */
using System.Numerics;
using Grinder.Desktop.Window;

namespace Grinder.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// For 800x600 the height decides: 600 × 9 / 16 = 337.5, rounded to 338, leaving (800 − 338) /
    /// 2 = 231 on the left.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 600, 231, 0, 338, 600)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    public void Fit_Window_CentresThePortraitView(int w, int h, int x, int y, int vw, int vh)
    {
        var box = Letterbox.Fit(w, h);

        Assert.Equal((x, y, vw, vh), (box.X, box.Y, box.Width, box.Height));
    }

    [Fact]
    public void WindowToView_ThenToReference_MapsCornersOfTheView()
    {
        var box = Letterbox.Fit(800, 600);

        Assert.Equal(Vector2.Zero, box.WindowToView(new Vector2(231f, 0f)));
        // At 600 / 1920 = 0.3125 pixels per unit, 337.5 pixels make 1080.
        var far = box.ViewToReference(box.WindowToView(new Vector2(231f + 337.5f, 600f)));
        Assert.Equal(1080f, far.X, 0);
        Assert.Equal(1920f, far.Y, 0);
        Assert.False(box.Contains(new Vector2(100f, 300f)));
        Assert.True(box.Contains(new Vector2(400f, 300f)));
    }
}
