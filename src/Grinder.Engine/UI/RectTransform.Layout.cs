/*
 * Works out where an element lies on its canvas and keeps its transform's local x, y in step with
 * the anchor fields. LayoutAsCanvas places a canvas's own rectangle and LayoutAsChild an element
 * below one; both end in Store, which records the geometry that the public properties read. A
 * parent must be laid out before its children, since they take its size, pivot and matrix. The
 * synced fields keep the last agreed position, so a later pass can tell a moved transform from a
 * changed field.
 */
using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

public sealed partial class RectTransform
{
    /// <summary>
    /// While false, a differing transform is not taken as a move, so the fields decide the
    /// position.
    /// </summary>
    private bool _synced;
    private Vector2 _syncedAnchored;
    private Vector2 _syncedLocal;
    private Vector2 _syncedAnchorRef;
    private Transform? _syncedParent;

    /// <summary>
    /// Stamped together with the pass number; an element that a later pass skips stops counting as
    /// laid out without being reset.
    /// </summary>
    private UiEventSystem? _laidOutBy;
    private int _layoutPass;
    private Canvas? _canvas;
    private Vector2 _size;
    private Vector2 _layoutPivot;
    private Matrix3x2 _canvasMatrix = Matrix3x2.Identity;
    private UiRect _canvasBounds;
    private bool _axisAligned = true;

    internal Vector2 LaidOutSize => _size;

    internal Vector2 LaidOutPivot => _layoutPivot;

    private void RememberSync(Vector2 anchorRef, Vector2 local)
    {
        _synced = true;
        _syncedAnchored = anchoredPosition;
        _syncedLocal = local;
        _syncedAnchorRef = anchorRef;
        _syncedParent = Transform.Parent;
    }

    /// <summary>Lays out a canvas's own rectangle: <paramref name="size"/> with its pivot at <paramref name="pivotPoint"/>.</summary>
    internal void LayoutAsCanvas(Vector2 size, Vector2 pivotPoint, Canvas canvas, UiEventSystem system)
    {
        // Puts the bottom-left corner at the canvas origin: size 1080 × 1920 with pivot (0.5, 0.5)
        // has its pivot at (540, 960).
        Store(size, pivotPoint, Matrix3x2.CreateTranslation(size * pivotPoint), canvas, system);
    }

    /// <summary>
    /// Lays out a child of a laid-out element: size, anchor reference, the transform brought in step,
    /// and the matrix to canvas space (with <paramref name="visualScale"/> around the pivot).
    /// </summary>
    internal void LayoutAsChild(Vector2 parentSize, Vector2 parentPivot, in Matrix3x2 parentMatrix, float visualScale, Canvas canvas, UiEventSystem system)
    {
        // A parent 1000 wide with anchors 0 to 1 and a sizeDelta of -40 gives 960; coinciding
        // anchors leave sizeDelta alone.
        var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var anchorRef = AnchorReference(parentSize, parentPivot);
        var t = Transform;
        var local = t.LocalPosition;
        var anchored = anchoredPosition;
        if (_synced && anchored == _syncedAnchored && (local.X != _syncedLocal.X || local.Y != _syncedLocal.Y))
        {
            // The transform was moved by someone else: it defines the position now.
            var reference = t.Parent == _syncedParent ? _syncedAnchorRef : anchorRef;
            // Under the same parent the old reference applies, so a simultaneous resize is not
            // mistaken for movement: reference 100, transform moved to 130, new reference 150
            // gives anchored 30 and target 180.
            anchored = new Vector2(local.X - reference.X, local.Y - reference.Y);
            anchoredPosition = anchored;
        }
        var target = anchorRef + anchored;
        if (local.X != target.X || local.Y != target.Y) t.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        RememberSync(anchorRef, target);

        var scale = t.LocalScale;
        // The visual scale enters only the matrix, which children inherit, and never the
        // transform.
        var sx = scale.X * visualScale;
        var sy = scale.Y * visualScale;
        var rotation = t.LocalRotation;
        Matrix3x2 localMatrix;
        if (rotation == Quaternion.Identity)
        {
            localMatrix = new Matrix3x2(sx, 0f, 0f, sy, target.X, target.Y);
        }
        else
        {
            // Orthographic view of the rotation onto the canvas plane.
            var r = Matrix4x4.CreateFromQuaternion(rotation);
            localMatrix = new Matrix3x2(sx * r.M11, sx * r.M12, sy * r.M21, sy * r.M22, target.X, target.Y);
        }
        // Row-vector order: the element's own matrix applies first, then its parent's.
        Store(size, pivot, localMatrix * parentMatrix, canvas, system);
    }

    private void Store(Vector2 size, Vector2 pivotPoint, in Matrix3x2 matrix, Canvas canvas, UiEventSystem system)
    {
        _size = size;
        _layoutPivot = pivotPoint;
        _canvasMatrix = matrix;
        _canvas = canvas;
        _laidOutBy = system;
        _layoutPass = system.LayoutPass;
        _axisAligned = matrix.M12 == 0f && matrix.M21 == 0f;
        _canvasBounds = Bounds(LocalRectOf(size, pivotPoint), matrix);
    }

    private static UiRect LocalRectOf(Vector2 size, Vector2 pivotPoint) =>
        new(-pivotPoint.X * size.X, -pivotPoint.Y * size.Y, size.X, size.Y);

    private static UiRect Bounds(UiRect local, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var b = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        // Rotation or negative scale can make any corner the extreme, so all four are compared.
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
