using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

/// <summary>
/// The root of a UI tree. An overlay canvas is laid out in the 1080 × 1920 reference space
/// (<see cref="ReferenceSpace"/>), letterboxed into the game view; a world-space canvas floats in the 3D scene.
/// Higher <see cref="sortingOrder"/> draws on top; among equal orders the canvas enabled first draws below.
/// <para>
/// Overlay: the layout places the canvas's transform at the centre of the reference space (world position
/// (540, 960, 0), no rotation, unit scale), so world positions of its elements are canvas logical pixels.
/// World: the transform is left alone; its scale gives world units per logical pixel and the rectangle's
/// size is the canvas's <see cref="RectTransform.sizeDelta"/> around its pivot.
/// </para>
/// Every canvas is a root of its own: a canvas inside another canvas's tree is laid out, sorted and drawn
/// by itself; panel groups above it still apply. The tree is walked through active children that have a
/// <see cref="UI.RectTransform"/> (graphics and widgets add one to their entity); a child without one ends its
/// branch. <see cref="Graphics"/> is rebuilt by each layout pass.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode renderMode = CanvasRenderMode.Overlay;

    public int sortingOrder;

    internal readonly List<Graphic> DrawList = new();
    internal int EnableSequence = -1;
    private RectTransform? _rect;

    public bool IsOverlay => renderMode == CanvasRenderMode.Overlay;

    public RectTransform RectTransform => _rect ??= RectTransform.Ensure(Entity);

    /// <summary>Logical size of the canvas's rectangle: the reference size for overlay canvases, else <see cref="RectTransform.sizeDelta"/>.</summary>
    public Vector2 Size => IsOverlay ? ReferenceSpace.Size : RectTransform.sizeDelta;

    /// <summary>The graphics of this canvas in draw order (first drawn first), as of the latest layout pass.</summary>
    public IReadOnlyList<Graphic> Graphics => DrawList;

    /// <summary>Canvas-space position of the canvas's pivot (the origin of its transform).</summary>
    internal Vector2 LayoutOrigin => IsOverlay ? ReferenceSpace.Size * 0.5f : RectTransform.sizeDelta * RectTransform.pivot;

    protected override void Awake() => _rect = RectTransform.Ensure(Entity);

    protected override void OnEnable()
    {
        if (IsOverlay) PlaceOverlay();
    }

    /// <summary>Puts an overlay canvas's transform at the centre of the reference space; writes only what differs.</summary>
    internal void PlaceOverlay()
    {
        var t = Transform;
        var centre = new Vector3(ReferenceSpace.Width * 0.5f, ReferenceSpace.Height * 0.5f, 0f);
        if (Vector3.DistanceSquared(t.Position, centre) > 1e-8f) t.Position = centre;
        var r = t.Rotation;
        if (MathF.Abs(MathF.Abs(r.W) - 1f) > 1e-6f) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var wanted = new Vector3(Inverse(parentScale.X), Inverse(parentScale.Y), Inverse(parentScale.Z));
        if (t.LocalScale != wanted) t.LocalScale = wanted;
    }

    private static float Inverse(float v) => MathF.Abs(v) < 1e-12f ? 1f : 1f / v;
}
