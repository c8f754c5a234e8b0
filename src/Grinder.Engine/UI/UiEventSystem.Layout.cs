/*
 * Turns the enabled canvases into placed rectangles and ordered draw lists. UpdateLayout sorts the
 * active canvases into overlay and world lists, then LayoutCanvas places each root and starts
 * Visit, which walks the tree depth-first and hands size, pivot, matrix, alpha and interactivity
 * down. A parent must be laid out before its children, because they are placed from its results.
 * The overlay graphics gathered here are also what hit tests read until the next pass.
 */
using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

public sealed partial class UiEventSystem
{
    /// <summary>
    /// Frame whose time the widget looks have already used; -1 lets a pass in frame 0 still advance
    /// them.
    /// </summary>
    private int _lookFrame = -1;

    /// <summary>
    /// Lays out every active canvas now: rectangles, transforms brought in step, group alphas, widget looks,
    /// and the draw lists. Runs at the end of every frame; call it to read fresh rectangles within a frame.
    /// Widget looks advance by the frame's unscaled time once per frame, however often this runs.
    /// Cost: a walk over each canvas's active tree; no allocation once the lists have grown.
    /// </summary>
    public void UpdateLayout()
    {
        LayoutPass++;
        // With a 16 ms frame, the first pass advances looks by 16 ms and a second one by 0, so
        // extra calls only refresh rectangles.
        var dt = _lookFrame == Time.FrameCount ? 0f : Time.UnscaledDeltaTime;
        _lookFrame = Time.FrameCount;

        _overlayCanvases.Clear();
        _worldCanvases.Clear();
        _overlayGraphics.Clear();
        for (var i = 0; i < _enabledCanvases.Count; i++)
        {
            var canvas = _enabledCanvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            InsertSorted(canvas.IsOverlay ? _overlayCanvases : _worldCanvases, canvas);
        }

        for (var i = 0; i < _overlayCanvases.Count; i++)
        {
            var canvas = _overlayCanvases[i];
            LayoutCanvas(canvas, dt);
            var list = canvas.DrawList;
            for (var j = 0; j < list.Count; j++) _overlayGraphics.Add(list[j]);
        }
        for (var i = 0; i < _worldCanvases.Count; i++) LayoutCanvas(_worldCanvases[i], dt);
    }

    private static void InsertSorted(List<Canvas> list, Canvas canvas)
    {
        // Scans back from the end: with orders 0 and 5 present, a 3 moves from index 2 to 1 and
        // lands between them.
        var at = list.Count;
        while (at > 0 && Before(canvas, list[at - 1])) at--;
        list.Insert(at, canvas);
    }

    /// <summary>
    /// Equal sorting orders fall back to the enable sequence, which a canvas keeps once assigned,
    /// so disabling and enabling it again does not reshuffle ties.
    /// </summary>
    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.EnableSequence < b.EnableSequence);

    private void LayoutCanvas(Canvas canvas, float dt)
    {
        var rect = canvas.RectTransform;
        Vector2 size, pivot;
        if (canvas.IsOverlay)
        {
            canvas.PlaceOverlay();
            size = ReferenceSpace.Size;
            pivot = new Vector2(0.5f, 0.5f);
        }
        else
        {
            size = rect.sizeDelta;
            pivot = rect.pivot;
        }
        rect.LayoutAsCanvas(size, pivot, canvas, this);
        canvas.DrawList.Clear();

        // The walk starts at the canvas, so panel groups above it, as for a nested canvas, must be
        // looked up here.
        var above = canvas.Transform.Parent?.Entity;
        var alpha = above == null ? 1f : PanelGroup.AlphaOf(above);
        var interactive = above == null || PanelGroup.AllowsInteraction(above);
        Visit(canvas.Entity, rect, isRoot: true, Vector2.Zero, Vector2.Zero, Matrix3x2.Identity, alpha, interactive, canvas, dt);
    }

    /// <summary>
    /// Alpha and interactive are passed by value, so a group changes them for its own entity and
    /// descendants but not for siblings. An inherited 0.5 with a group alpha of 0.5 gives 0.25; a
    /// group ignoring its parents gives 0.5 and its own interactivity.
    /// </summary>
    private void Visit(Entity entity, RectTransform rect, bool isRoot, Vector2 parentSize, Vector2 parentPivot,
        in Matrix3x2 parentMatrix, float alpha, bool interactive, Canvas canvas, float dt)
    {
        Graphic? graphic = null;
        Selectable? selectable = null;
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case PanelGroup g when g.ignoreParentGroups:
                    alpha = Math.Clamp(g.alpha, 0f, 1f);
                    interactive = g.interactable;
                    break;
                case PanelGroup g:
                    alpha *= Math.Clamp(g.alpha, 0f, 1f);
                    interactive &= g.interactable;
                    break;
                case Graphic gr:
                    graphic ??= gr;
                    break;
                case Selectable s:
                    selectable ??= s;
                    break;
            }
        }

        // The look is updated before the rectangle because LayoutAsChild takes the resulting
        // VisualScale.
        if (selectable != null)
        {
            selectable.BeforeLayout();
            selectable.UpdateLook(interactive, dt, graphic);
        }
        if (!isRoot) rect.LayoutAsChild(parentSize, parentPivot, parentMatrix, selectable?.VisualScale ?? 1f, canvas, this);
        // Adding an entity's graphics before visiting its children puts the children later in the
        // list, so they are drawn on top and hit first.
        if (graphic != null)
        {
            // Every graphic of the entity is drawn, in component order.
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                g.GroupAlpha = alpha;
                canvas.DrawList.Add(g);
            }
        }

        var transform = entity.Transform;
        var count = transform.ChildCount;
        if (count == 0) return;
        var size = rect.LaidOutSize;
        var pivot = rect.LaidOutPivot;
        var matrix = rect.CanvasMatrix;
        for (var i = 0; i < count; i++)
        {
            var child = transform.GetChild(i).Entity;
            if (!child.ActiveSelf) continue;
            var childRect = LayoutRectOf(child);
            // A child without a rectangle ends the walk here, so its descendants are not laid out
            // or drawn in this canvas either.
            if (childRect == null) continue;
            Visit(child, childRect, isRoot: false, size, pivot, matrix, alpha, interactive, canvas, dt);
        }
    }

    /// <summary>The rectangle of a child that belongs to this tree: null without one, or for a nested canvas (a root of its own).</summary>
    private static RectTransform? LayoutRectOf(Entity entity)
    {
        RectTransform? rect = null;
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // The loop goes on after finding a rectangle, since an enabled canvas later in the
            // list must still exclude the child.
            switch (components[i])
            {
                case Canvas c when c.IsActiveAndEnabled:
                    return null;
                case RectTransform r:
                    rect ??= r;
                    break;
            }
        }
        return rect;
    }
}
