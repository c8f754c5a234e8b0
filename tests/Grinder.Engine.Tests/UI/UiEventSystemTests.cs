/*
 * Checks the UI system's draw order, its hit testing and its rule for when the UI blocks the
 * pointer. Tests build trees with UiKit and step the host, which lays them out and gathers the
 * overlay canvases and graphics; they then query the system through host.Ui(). Draw order and hit
 * order are two views of one rule: what is drawn last is hit first. Some tests change state after
 * the step on purpose, to show which answers must not wait for another frame.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using static Grinder.Engine.Tests.UI.UiKit;

namespace Grinder.Engine.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because entities and the screen size are reached through static members.
/// </summary>
[Collection("Engine statics")]
public class UiEventSystemTests
{
    /// <summary>
    /// Half of the 1080 by 1920 screen, which is where an element with centre anchors and zero
    /// position ends up.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(540f, 960f);

    [Fact]
    public void OverlayGraphics_CanvasesBySortingOrderThenDepthFirstInSiblingOrder()
    {
        using var host = new HeadlessHost();
        // The canvas to be drawn last is created first, so creation order alone would give the
        // wrong list.
        var top = Canvas("top", sortingOrder: 5);
        var bottom = Canvas("bottom", sortingOrder: 0);
        var topImage = Add<Image>(top, "topImage", Vector2.Zero, new(10f, 10f));
        var panel = Add<Image>(bottom, "panel", Vector2.Zero, new(10f, 10f));
        var panelChild = Add<Text>(panel, "panelChild", Vector2.Zero, new(10f, 10f));
        var sibling = Add<Image>(bottom, "sibling", Vector2.Zero, new(10f, 10f));
        host.Step();

        Assert.Equal(new Graphic[] { panel, panelChild, sibling, topImage }, host.Ui().OverlayGraphics);
        Assert.Equal(new[] { bottom, top }, host.Ui().OverlayCanvases);
    }

    [Fact]
    public void OverlayGraphics_TwoGraphicsOnOneEntity_BothDrawnInComponentOrder()
    {
        using var host = new HeadlessHost();
        var button = Add<Button>(Canvas(), "button", Vector2.Zero, new(200f, 100f));
        var background = button.Entity.AddComponent<Image>();
        var label = button.Entity.AddComponent<Text>();
        host.Step();

        // The button draws nothing itself, so it is absent from the list; the image comes before
        // the text because it was added first.
        Assert.Equal(new Graphic[] { background, label }, host.Ui().OverlayGraphics);
    }

    [Fact]
    public void OverlayCanvases_EqualSortingOrderReenabled_KeepFirstEnabledOrder()
    {
        using var host = new HeadlessHost();
        var first = Canvas("first");
        var second = Canvas("second");
        host.Step();

        // Stepping while the canvas is inactive lets the system see it gone. On its return it must
        // still come before its equal, not join at the end.
        first.Entity.SetActive(false);
        host.Step();
        first.Entity.SetActive(true);
        host.Step();

        Assert.Equal(new[] { first, second }, host.Ui().OverlayCanvases);
    }

    [Fact]
    public void RaycastTop_LaterSiblingCoversEarlier_ChildCoversParent()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var back = Add<Image>(canvas, "back", Vector2.Zero, new(400f, 400f));
        var front = Add<Image>(canvas, "front", Vector2.Zero, new(100f, 100f));
        // The child spans x offsets 125 to 175, clear of the front image, which ends at 50. At
        // -150 there is nothing but the back image, which reaches 200 each way.
        var child = Add<Image>(back, "child", new(150f, 0f), new(50f, 50f));
        host.Step();

        Assert.Same(front, host.Ui().RaycastTop(ScreenCentre));
        Assert.Same(child, host.Ui().RaycastTop(ScreenCentre + new Vector2(150f, 0f)));
        Assert.Same(back, host.Ui().RaycastTop(ScreenCentre + new Vector2(-150f, 0f)));
        Assert.Null(host.Ui().RaycastTop(new Vector2(10f, 10f)));
    }

    [Fact]
    public void RaycastTop_HigherSortingOrderWins_EvenIfCreatedFirst()
    {
        using var host = new HeadlessHost();
        var popup = Add<Image>(Canvas("popup", sortingOrder: 10), "popup", Vector2.Zero, new(100f, 100f));
        // This full-screen image is created later and covers the popup's area, so only the sorting
        // order can decide the hit.
        Add<Image>(Canvas("screen", sortingOrder: 0), "screen", Vector2.Zero, new(1080f, 1920f));
        host.Step();

        Assert.Same(popup, host.Ui().RaycastTop(ScreenCentre));
    }

    [Theory]
    [InlineData("raycastTarget")]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("scaledToZero")]
    [InlineData("text")]
    public void RaycastTop_TopGraphicNotHittable_HitsGraphicBelow(string condition)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var below = Add<Image>(canvas, "below", Vector2.Zero, new(200f, 200f));
        // In the "text" case the component type is itself the condition, so the switch below has
        // no branch for it: a text with default settings lets the pointer through.
        Graphic top = condition == "text" ? Add<Text>(canvas, "top", Vector2.Zero, new(200f, 200f)) : Add<Image>(canvas, "top", Vector2.Zero, new(200f, 200f));
        switch (condition)
        {
            case "raycastTarget": top.raycastTarget = false; break;
            case "disabled": top.Enabled = false; break;
            case "inactive": top.Entity.SetActive(false); break;
            case "scaledToZero": top.Transform.LocalScale = Vector3.Zero; break;
        }
        host.Step();

        Assert.Same(below, host.Ui().RaycastTop(ScreenCentre));
    }

    [Fact]
    public void RaycastTop_RotatedElement_UsesRotatedShape()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var diamond = Add<Image>(canvas, "diamond", Vector2.Zero, new(100f, 100f));
        diamond.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        host.Step();

        // Turned by 45 degrees, the square's corners reach 50 * 1.414 = 70.7 along the axes, so 65
        // is inside. The point (50, 50) fails because 50 + 50 exceeds 70.7, though a plain
        // bounding box would accept it.
        Assert.Same(diamond, host.Ui().RaycastTop(ScreenCentre + new Vector2(65f, 0f)));
        Assert.Null(host.Ui().RaycastTop(ScreenCentre + new Vector2(50f, 50f)));
        // Screen rotation has the opposite sign to the local one: +45 degrees about Z reads as
        // -45.
        Assert.Equal(-45f, diamond.RectTransform.ScreenRotation, 3);
    }

    /// <summary>
    /// A group that is not interactable still blocks the pointer, so a greyed-out panel does not
    /// let presses through to what lies behind it.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void BlocksPointerAt_OverGraphic_FollowsBlocksRaycastsNotInteractable(bool blocksRaycasts, bool interactable, bool expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var group = canvas.Entity.AddComponent<PanelGroup>();
        group.blocksRaycasts = blocksRaycasts;
        group.interactable = interactable;
        Add<Button>(canvas, "button", Vector2.Zero, new(200f, 100f)).Entity.AddComponent<Image>();
        host.Step();

        Assert.Equal(expected, host.Ui().BlocksPointerAt(ScreenCentre));
        Assert.False(host.Ui().BlocksPointerAt(new Vector2(10f, 10f)));
    }

    [Fact]
    public void BlocksPointerAt_GroupChangedAfterLayout_AppliesAtOnce()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var group = canvas.Entity.AddComponent<PanelGroup>();
        Add<Image>(canvas, "panel", Vector2.Zero, new(200f, 100f));
        host.Step();

        // Set after the layout and queried without another step, so the group must be consulted at
        // query time.
        group.BlocksRaycasts = false;

        Assert.False(host.Ui().BlocksPointerAt(ScreenCentre));
    }

    [Fact]
    public void BlocksPointerAt_LetterboxedScreen_UsesScreenPixels()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        Add<Image>(canvas, "corner", new(0f, 0f), new(100f, 100f), anchor: Vector2.Zero, pivot: Vector2.Zero);
        host.Step();
        // At 1080 by 960 the canvas is scaled by 960 / 1920 = 0.5 to a width of 540, leaving bars
        // of 270 on each side. The corner image then covers x 270 to 320, so 275 hits and 265
        // falls in the bar.
        Screen.Width = 1080;
        Screen.Height = 960;

        Assert.True(host.Ui().BlocksPointerAt(new Vector2(275f, 955f)));
        Assert.False(host.Ui().BlocksPointerAt(new Vector2(265f, 955f)));
    }

    [Fact]
    public void UpdateLayout_NothingChanged_LeavesTransformsUntouched()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var image = Add<Image>(canvas, "i", Vector2.Zero, new(10f, 10f));
        host.Step();
        // Taken after the first layout, which may still write the transform; the three idle frames
        // after it must not.
        var version = image.Transform.Version;

        host.Step(3);

        Assert.Equal(version, image.Transform.Version);
        Assert.Single(host.Ui().OverlayGraphics);
    }
}
