using System.Numerics;

namespace Grinder.Engine.UI;

public sealed partial class RectTransform
{
    /// <summary>Whether the latest layout pass placed this element (it is under an active canvas).</summary>
    public bool IsLaidOut => _laidOutBy != null && _layoutPass == _laidOutBy.LayoutPass;

    /// <summary>The canvas this element was laid out in by the latest pass, or null.</summary>
    public Canvas? Canvas => IsLaidOut ? _canvas : null;

    /// <summary>The rectangle in this element's own units, relative to its pivot.</summary>
    public UiRect Rect => LocalRectOf(_size, _layoutPivot);

    /// <summary>Maps this element's local units (origin at the pivot) to its canvas's space (origin bottom-left, y up).</summary>
    public Matrix3x2 CanvasMatrix => _canvasMatrix;

    /// <summary>True when the element is neither rotated nor skewed on its canvas, so <see cref="ScreenRect"/> is exact.</summary>
    public bool IsAxisAligned => _axisAligned;

    /// <summary>The bounds of the element in canvas space (for overlay canvases: logical pixels of the reference space).</summary>
    public UiRect CanvasRect => _canvasBounds;

    /// <summary>The bounds of an overlay element in screen pixels, top-left origin; converted with the current screen size.</summary>
    public UiRect ScreenRect => ReferenceSpace.ToScreen(_canvasBounds);

    /// <summary>Screen pixels per local unit along the element's x and y axes (scale of the chain times <see cref="ReferenceSpace.Scale"/>).</summary>
    public Vector2 ScreenScale
    {
        get
        {
            var s = ReferenceSpace.Scale;
            var m = _canvasMatrix;
            return new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) * s, MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22) * s);
        }
    }

    /// <summary>Rotation of the element on screen in degrees, clockwise (screen y points down).</summary>
    public float ScreenRotation => _axisAligned ? 0f : -MathF.Atan2(_canvasMatrix.M12, _canvasMatrix.M11) * (180f / MathF.PI);

    /// <summary>The screen point of the pivot.</summary>
    public Vector2 ScreenPivot => ReferenceSpace.ToScreen(_canvasMatrix.Translation);

    /// <summary>Bounds in screen pixels of a rectangle given in this element's local units (for example a partly filled image).</summary>
    public UiRect LocalRectToScreen(UiRect local) => ReferenceSpace.ToScreen(Bounds(local, _canvasMatrix));

    /// <summary>Whether a canvas-space point lies on the laid-out rectangle (rotation and scale included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!IsLaidOut || !_canvasBounds.Contains(canvasPoint)) return false;
        if (_axisAligned) return true;
        return CanvasToLocal(canvasPoint, out var local) && Rect.Contains(local);
    }

    /// <summary>Whether a screen point lies on this overlay element.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        _canvas != null && _canvas.IsOverlay && ContainsCanvasPoint(ReferenceSpace.FromScreen(screenPoint));

    /// <summary>A screen point in this overlay element's local units (origin at the pivot); false when that is not defined.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (!IsLaidOut || _canvas == null || !_canvas.IsOverlay) return false;
        return CanvasToLocal(ReferenceSpace.FromScreen(screenPoint), out localPoint);
    }

    /// <summary>
    /// World positions of the corners (bottom-left, top-left, top-right, bottom-right) of the rectangle.
    /// Overlay canvases: canvas logical pixels at z = 0. World-space canvases: through the canvas's transform.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners) => GetWorldCorners(Rect, corners);

    /// <summary>World positions of the corners of a rectangle in this element's local units (order as <see cref="GetWorldCorners(Span{Vector3})"/>).</summary>
    public void GetWorldCorners(UiRect local, Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        corners[0] = CanvasToWorld(Vector2.Transform(new Vector2(local.X, local.Y), _canvasMatrix));
        corners[1] = CanvasToWorld(Vector2.Transform(new Vector2(local.X, local.YMax), _canvasMatrix));
        corners[2] = CanvasToWorld(Vector2.Transform(new Vector2(local.XMax, local.YMax), _canvasMatrix));
        corners[3] = CanvasToWorld(Vector2.Transform(new Vector2(local.XMax, local.Y), _canvasMatrix));
    }

    private Vector3 CanvasToWorld(Vector2 canvasPoint)
    {
        var canvas = _canvas;
        if (canvas == null || canvas.IsOverlay) return new Vector3(canvasPoint, 0f);
        var origin = canvas.LayoutOrigin;
        return Vector3.Transform(new Vector3(canvasPoint.X - origin.X, canvasPoint.Y - origin.Y, 0f), canvas.Transform.LocalToWorldMatrix);
    }

    private bool CanvasToLocal(Vector2 canvasPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(_canvasMatrix, out var inverse))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(canvasPoint, inverse);
        return true;
    }
}
