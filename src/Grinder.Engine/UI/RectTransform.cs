using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

/// <summary>
/// The rectangle of a UI element, beside its entity's <see cref="Core.Transform"/>. Anchors and pivot are
/// fractions of the parent's rectangle and of this one (0,0 = bottom-left, 1,1 = top-right, y up);
/// <see cref="anchoredPosition"/> is the position of this element's pivot relative to its anchor reference
/// point (the anchor itself when both anchors coincide), and the size is the parent's size times
/// (anchorMax - anchorMin) plus <see cref="sizeDelta"/>, in logical pixels.
/// <para>
/// The transform is kept in step: its local x, y are the pivot's offset from the parent's pivot, so the
/// world position of an overlay element is its pivot in canvas logical pixels. Setting
/// <see cref="AnchoredPosition"/> moves the transform at once; writing the fields, moving the transform
/// (for instance a tween of the world position) or resizing the parent is reconciled by the layout pass
/// at the end of the frame, where a changed field wins over a moved transform. Local z, rotation and scale
/// belong to the transform; scale (and rotation about z) apply to the drawn rectangle around the pivot.
/// </para>
/// <para>
/// The computed geometry (<see cref="Rect"/>, <see cref="CanvasMatrix"/>, <see cref="CanvasRect"/>,
/// <see cref="ScreenRect"/>) is that of the latest layout pass (<see cref="UiEventSystem.UpdateLayout"/>,
/// run once per frame); reading it costs a few multiplications.
/// </para>
/// </summary>
public sealed partial class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 anchoredPosition;

    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The pivot's offset from the anchor reference point; setting it moves the transform at once (cost: a walk up to the canvas).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            anchoredPosition = value;
            SyncTransformNow();
        }
    }

    /// <summary>Sets the anchors, pivot, size and position in one call and moves the transform at once.</summary>
    public void Set(Vector2 min, Vector2 max, Vector2 pivotPoint, Vector2 position, Vector2 size)
    {
        anchorMin = min;
        anchorMax = max;
        pivot = pivotPoint;
        sizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Places the transform from the current fields when the element comes to life.</summary>
    protected override void Awake() => SyncTransformNow();

    internal static RectTransform Ensure(Entity entity) => entity.GetComponent<RectTransform>() ?? entity.AddComponent<RectTransform>();

    /// <summary>The canvas whose rectangle this element is, or null.</summary>
    private Canvas? OwnCanvas()
    {
        var canvas = Entity.GetComponent<Canvas>();
        return canvas != null && canvas.Enabled ? canvas : null;
    }

    private RectTransform? ParentRect() => Transform.Parent?.Entity.GetComponent<RectTransform>();

    /// <summary>Size from the fields and the parent chain, without a layout pass.</summary>
    private Vector2 ComputeSizeNow()
    {
        var canvas = OwnCanvas();
        if (canvas != null) return canvas.Size;
        var parentSize = ParentRect()?.ComputeSizeNow() ?? Vector2.Zero;
        return parentSize * (anchorMax - anchorMin) + sizeDelta;
    }

    private Vector2 EffectivePivot()
    {
        var canvas = OwnCanvas();
        return canvas != null && canvas.IsOverlay ? new Vector2(0.5f, 0.5f) : pivot;
    }

    /// <summary>Anchor reference point relative to the parent's pivot, in the parent's local units.</summary>
    private Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot) =>
        parentSize * (anchorMin + (anchorMax - anchorMin) * pivot - parentPivot);

    private void SyncTransformNow()
    {
        if (Entity == null || OwnCanvas() != null) return;
        var parent = ParentRect();
        var anchorRef = parent == null ? Vector2.Zero : AnchorReference(parent.ComputeSizeNow(), parent.EffectivePivot());
        var t = Transform;
        var local = t.LocalPosition;
        var target = anchorRef + anchoredPosition;
        if (local.X != target.X || local.Y != target.Y) t.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        RememberSync(anchorRef, target);
    }
}
