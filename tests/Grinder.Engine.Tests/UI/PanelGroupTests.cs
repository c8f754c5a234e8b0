/*
 * Checks how nested PanelGroup components combine alpha, interactability and raycast blocking for
 * the widgets beneath them. Tests place one group on or above the canvas and in some cases another
 * on a panel, step once to lay out, then read the effective alpha or send clicks through
 * UiTestPointer. Alpha multiplies along the parents while the two flags must hold in every group
 * that counts; a group that ignores its parents ends the walk upwards.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using static Grinder.Engine.Tests.UI.UiKit;

namespace Grinder.Engine.Tests.UI;

[Collection("Engine statics")]
public class PanelGroupTests
{
    /// <summary>
    /// The third row gives 0.5 x 0.5 x 0.5 = 0.125. In the fourth the inner group ignores its
    /// parents, so the outer 0 is never applied. In the last the inner group is disabled, so its
    /// alpha of 0 is skipped and the outer 0.5 remains.
    /// </summary>
    [Theory]
    // outer group alpha, inner group alpha, inner ignores parents, inner group enabled, image alpha -> effective
    [InlineData(1f, 1f, false, true, 1f, 1f)]
    [InlineData(0.5f, 0.5f, false, true, 1f, 0.25f)]
    [InlineData(0.5f, 0.5f, false, true, 0.5f, 0.125f)]
    [InlineData(0f, 0.8f, true, true, 1f, 0.8f)]
    [InlineData(0.5f, 0f, false, false, 1f, 0.5f)]
    public void EffectiveAlpha_NestedGroups_IsProductDownToIgnoringGroup(float outer, float inner, bool ignore, bool innerEnabled, float own, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        canvas.Entity.AddComponent<PanelGroup>().alpha = outer;
        var panel = Add<Image>(canvas, "panel", Vector2.Zero, new(100f, 100f));
        var group = panel.Entity.AddComponent<PanelGroup>();
        group.alpha = inner;
        group.ignoreParentGroups = ignore;
        group.Enabled = innerEnabled;
        var icon = Add<Image>(panel, "icon", Vector2.Zero, new(10f, 10f));
        icon.Alpha = own;
        host.Step();

        Assert.Equal(expected, icon.EffectiveAlpha, 4);
        Assert.Equal(expected, icon.EffectiveColor.A, 4);
    }

    /// <summary>
    /// The walk up the parents does not stop at the canvas: a group on a plain entity above it
    /// still halves the image's alpha.
    /// </summary>
    [Fact]
    public void EffectiveAlpha_GroupAboveCanvas_Applies()
    {
        using var host = new HeadlessHost();
        var root = Entity.Create("ui");
        root.AddComponent<PanelGroup>().Alpha = 0.5f;
        var canvas = Entity.Create("canvas", root.Transform).AddComponent<Canvas>();
        var image = Add<Image>(canvas, "i", Vector2.Zero, new(10f, 10f));
        host.Step();

        Assert.Equal(0.5f, image.EffectiveAlpha, 4);
    }

    /// <summary>
    /// A group that is not interactable stops the click but still blocks the pointer, as the second
    /// row shows. One that does not block raycasts lets the pointer through, so the button cannot
    /// be clicked either, as in the third. When the inner group ignores its parents, only its own
    /// flags count.
    /// </summary>
    [Theory]
    // outer interactable, outer blocks, inner ignores parents, inner interactable, inner blocks -> clicked, blocks
    [InlineData(true, true, false, true, true, true, true)]
    [InlineData(false, true, false, true, true, false, true)]
    [InlineData(true, false, false, true, true, false, false)]
    [InlineData(true, true, false, false, true, false, true)]
    [InlineData(false, false, true, true, true, true, true)]
    [InlineData(true, true, true, true, false, false, false)]
    public void Click_NestedGroups_InteractableAndBlocksRaycastsCombine(
        bool outerInteractable, bool outerBlocks, bool ignore, bool innerInteractable, bool innerBlocks, bool clicked, bool blocks)
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var canvas = Canvas();
        var outer = canvas.Entity.AddComponent<PanelGroup>();
        outer.interactable = outerInteractable;
        outer.blocksRaycasts = outerBlocks;
        var panel = Add<Image>(canvas, "panel", Vector2.Zero, new(400f, 400f));
        // Takes the panel out of pointer tests, so the blocking result depends on the button
        // alone.
        panel.raycastTarget = false;
        var inner = panel.Entity.AddComponent<PanelGroup>();
        inner.ignoreParentGroups = ignore;
        inner.interactable = innerInteractable;
        inner.blocksRaycasts = innerBlocks;
        var button = Add<Button>(panel, "button", Vector2.Zero, new(200f, 100f));
        button.Entity.AddComponent<Image>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        // Asked before the click, so the answer reflects the groups and not a press in progress.
        Assert.Equal(blocks, host.Ui().BlocksPointerAt(UiTestPointer.ScreenPointOf(button)));
        pointer.Click(button);

        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void Click_OverlayNotBlockingRaycasts_ReachesButtonBehind()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var button = Add<Button>(Canvas("screen"), "button", Vector2.Zero, new(200f, 100f));
        button.Entity.AddComponent<Image>();
        var overlay = Canvas("closing", sortingOrder: 1);
        // Anchors from corner to corner with zero size stretch the image over the whole canvas, so
        // it covers the button until blocking is turned off.
        Add<Image>(overlay, "dim", Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var group = overlay.Entity.AddComponent<PanelGroup>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        // The overlay's sorting order of 1 puts it in front, so this click stops there; only the
        // second one reaches the button.
        pointer.Click(button);
        group.BlocksRaycasts = false;
        pointer.Click(button);

        Assert.Equal(1, clicks);
    }
}
