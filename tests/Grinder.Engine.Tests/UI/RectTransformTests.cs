/*
 * Checks how RectTransform turns anchors, pivot, position and size into canvas, screen and world
 * rectangles, and how it stays in step with Transform. Overlay canvases use a 1080 x 1920
 * reference space with the origin at the bottom left; screen rectangles have theirs at the top
 * left. Writes to fields or to Transform are picked up at the next host step, while the
 * AnchoredPosition property acts at once. Expected numbers follow from those rules and can be
 * worked out by hand.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using static Grinder.Engine.Tests.UI.UiKit;

namespace Grinder.Engine.Tests.UI;

[Collection("Engine statics")]
public class RectTransformTests
{
    /// <summary>
    /// When the anchors differ, sizeDelta is added to the span between them: in the fourth row 1080
    /// - 40 = 1040 wide, starting at 20. In the fifth the top edge is 1920 - 50 = 1870, and 200 of
    /// height puts the bottom at 1670.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> canvas rect (x, y, w, h), bottom-left origin
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f, 20f, 1840f, 100f, 50f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 100f, 970f, 10f, 100f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1040f, 1880f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -50f, 0f, 200f, 0f, 1670f, 1080f, 200f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 30f, 0f, -60f, 120f, 30f, 0f, 1020f, 120f)]
    public void CanvasRect_AnchorsPivotPositionSize_PlaceRectInReferenceSpace(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var image = Add<Image>(canvas, "i", new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));
        host.Step();

        var r = image.Rect().CanvasRect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the rest is split into equal
    /// bars. At 1080 x 960 it is 0.5 with 270 on each side, so x is 270 + 20 x 0.5 = 280. At 1080 x
    /// 2400 the top bar is 240, so y is 240 + 30 = 270.
    /// </summary>
    [Theory]
    // A 100 x 50 button anchored top-left at (20, -30), pivot top-left: canvas rect (20, 1840, 100, 50).
    [InlineData(1080, 1920, 20f, 30f, 100f, 50f)]
    [InlineData(540, 960, 10f, 15f, 50f, 25f)]
    [InlineData(1080, 960, 280f, 15f, 50f, 25f)]
    [InlineData(1080, 2400, 20f, 270f, 100f, 50f)]
    public void ScreenRect_ScreenSizes_FollowLetterbox(int width, int height, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var button = Add<Image>(canvas, "b", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(20f, -30f), new(100f, 50f));
        host.Step();
        // The size changes after layout and no step follows, so ScreenRect has to use the current
        // screen size when read.
        Screen.Width = width;
        Screen.Height = height;

        var r = button.ScreenRect;

        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }

    /// <summary>
    /// The panel spans the full width from y 100 to 500, so its top right corner is (1080, 500).
    /// The offset (-20, -10) puts the label's pivot at (1060, 490). No step runs, which shows that
    /// the property updates the transform immediately.
    /// </summary>
    [Fact]
    public void AnchoredPosition_Set_MovesWorldPositionToCanvasPixelsAtOnce()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var panel = Add<Image>(canvas, "panel", new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 100f), new(0f, 400f));
        var label = Add<Text>(panel, "label", new(0f, 0f), new(300f, 80f), anchor: new Vector2(1f, 1f), pivot: new Vector2(1f, 1f));

        label.Rect().AnchoredPosition = new Vector2(-20f, -10f);

        Assert.Equal(new Vector3(540f, 960f, 0f), canvas.Transform.Position);
        Assert.Equal(new Vector3(1060f, 490f, 0f), label.Transform.Position);
    }

    [Fact]
    public void WorldPosition_MovedByTransform_BecomesAnchoredPositionAtLayout()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var button = Add<Image>(canvas, "settings", new(-200f, 0f), new(100f, 100f), anchor: new Vector2(0f, 0.5f));
        host.Step();

        // The anchor is on the canvas's left edge, so world x 50 becomes an anchored x of 50. With
        // a centred pivot and a width of 100, the rectangle then starts at 0.
        button.Transform.Position = new Vector3(50f, button.Transform.Position.Y, 0f);
        host.Step();

        Assert.Equal(new Vector2(50f, 0f), button.Rect().anchoredPosition);
        Assert.Equal(0f, button.Rect().CanvasRect.X, 3);
    }

    /// <summary>
    /// When both are changed between two layouts, the anchoredPosition field takes precedence and
    /// the transform's 300 is discarded.
    /// </summary>
    [Fact]
    public void AnchoredPositionField_WrittenAfterTransformMoved_Wins()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var image = Add<Image>(canvas, "i", Vector2.Zero, new(100f, 100f));
        host.Step();

        image.Transform.LocalPosition = new Vector3(300f, 0f, 0f);
        image.Rect().anchoredPosition = new Vector2(-128f, 0f);
        host.Step();

        Assert.Equal(new Vector3(-128f, 0f, 0f), image.Transform.LocalPosition);
        // Centre 540, moved by -128, less half the width of 100, gives 362.
        Assert.Equal(540f - 128f - 50f, image.Rect().CanvasRect.X, 3);
    }

    [Fact]
    public void ParentResized_ChildKeepsAnchoredPositionAndFollowsEdge()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var panel = Add<Image>(canvas, "panel", Vector2.Zero, new(400f, 200f));
        var badge = Add<Image>(panel, "badge", new(-10f, 0f), new(50f, 50f), anchor: new Vector2(1f, 0.5f), pivot: new Vector2(1f, 0.5f));
        host.Step();

        // Widening the centred panel moves its right edge from 740 to 840. The badge hangs 10
        // inside that edge, so it follows to 830 while its own anchored position stays the same.
        panel.Rect().sizeDelta = new Vector2(600f, 200f);
        host.Step();

        Assert.Equal(new Vector2(-10f, 0f), badge.Rect().anchoredPosition);
        Assert.Equal(540f + 300f - 10f, badge.Rect().CanvasRect.XMax, 3);
        Assert.Equal(540f + 300f - 10f, badge.Transform.Position.X, 3);
    }

    /// <summary>
    /// The panel's pivot is its bottom left corner, so that point stays at (540, 960) while the
    /// size halves. The child's corner offset of (300, 100) halves to (150, 50), which gives (690,
    /// 1010) and a size of 50.
    /// </summary>
    [Fact]
    public void LocalScale_Halved_ScalesRectAroundPivotWithChildren()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var panel = Add<Image>(canvas, "panel", Vector2.Zero, new(400f, 200f), pivot: new Vector2(0f, 0f));
        var child = Add<Image>(panel, "child", Vector2.Zero, new(100f, 100f), anchor: new Vector2(1f, 1f), pivot: new Vector2(1f, 1f));

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        host.Step();

        Assert.Equal(new UiRect(540f, 960f, 200f, 100f), panel.Rect().CanvasRect);
        Assert.Equal(new UiRect(690f, 1010f, 50f, 50f), child.Rect().CanvasRect);
    }

    [Fact]
    public void GetWorldCorners_WorldCanvas_UsesCanvasTransformAndPivot()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(mode: CanvasRenderMode.World);
        // A world canvas takes its size from sizeDelta and its units from the scale, so 200 x 100
        // at 0.01 measures 2 x 1 in the world.
        canvas.RectTransform.sizeDelta = new Vector2(200f, 100f);
        canvas.Transform.LocalPosition = new Vector3(0f, 2f, -3f);
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var label = Add<Text>(canvas, "money", new(50f, 0f), new(100f, 40f));
        host.Step();

        Span<Vector3> corners = stackalloc Vector3[4];
        label.RectTransform.GetWorldCorners(corners);

        // The label spans x 0 to 100 and y -20 to 20 around the canvas centre. Scaled by 0.01 and
        // moved by (0, 2, -3), that runs from (0, 1.8) to (1, 2.2). Index 0 is the bottom left
        // corner and index 2 the top right.
        AssertNear(new Vector3(0f, 1.8f, -3f), corners[0]);
        AssertNear(new Vector3(1f, 2.2f, -3f), corners[2]);
        AssertNear(new Vector3(0.5f, 2f, -3f), label.Transform.Position);
        Assert.Equal(canvas, label.Canvas);
        Assert.Contains(canvas, host.Ui().WorldCanvases);
    }

    [Fact]
    public void IsLaidOut_CanvasDeactivated_False()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var image = Add<Image>(canvas, "i", Vector2.Zero, new(10f, 10f));
        host.Step();
        Assert.True(image.IsDrawn);

        // Turning the canvas off must, after a step, take the image out of layout, clear its
        // canvas reference and empty the list of overlay graphics.
        canvas.Entity.SetActive(false);
        host.Step();

        Assert.False(image.RectTransform.IsLaidOut);
        Assert.Null(image.Canvas);
        Assert.Empty(host.Ui().OverlayGraphics);
    }

    /// <summary>
    /// Compares by distance because a scale of 0.01 has no exact float value, so exact equality
    /// could fail on rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
