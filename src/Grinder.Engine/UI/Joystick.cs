using System.Numerics;
using Grinder.Engine.Input;
using InputState = Grinder.Engine.Input.Input;

namespace Grinder.Engine.UI;

/// <summary>
/// An on-screen stick: a press on the ring (this widget's rectangle) and a drag move the
/// <see cref="handle"/> within the ring, and <see cref="Horizontal"/> and <see cref="Vertical"/> report its
/// offset from the centre, −1 … 1 each (the length of the pair is at most 1); a release returns both to 0.
/// While the pointer does not hold it and <see cref="keyboardInput"/> is set, the arrow keys (and A/D, W/S)
/// push it to the ends. A stick that is not active and enabled reads 0. The handle follows in the layout pass.
/// </summary>
public sealed class Joystick : Selectable
{
    /// <summary>The knob; placed by its anchored position, so anchor it at the ring's centre.</summary>
    public RectTransform? handle;

    /// <summary>How far the knob travels, as a fraction of the ring's radius.</summary>
    [Core.Min(0)]
    public float handleRange = 1f;

    /// <summary>Deflections shorter than this (0 … 1) read as 0.</summary>
    [Core.Range(0, 1)]
    public float deadZone;

    public bool keyboardInput = true;

    private Vector2 _dragged;

    /// <summary>The deflection, pointer first, then keys; zero while not active and enabled.</summary>
    public Vector2 Direction
    {
        get
        {
            if (!IsActiveAndEnabled) return Vector2.Zero;
            var value = IsPressed ? _dragged : keyboardInput ? KeyDirection() : Vector2.Zero;
            return value.Length() < deadZone ? Vector2.Zero : value;
        }
    }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>The ring's radius in local units (half the shorter side of the rectangle) times <see cref="handleRange"/>.</summary>
    public float Radius
    {
        get
        {
            var r = RectTransform.Rect;
            return MathF.Min(r.Width, r.Height) * 0.5f * handleRange;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _dragged = Vector2.Zero;
        PlaceHandle(Vector2.Zero);
    }

    protected override void OnPointerDown(in UiPointerEvent pointer) => DragTo(pointer);

    protected override void OnPointerDrag(in UiPointerEvent pointer) => DragTo(pointer);

    protected override void OnPointerUp(in UiPointerEvent pointer) => _dragged = Vector2.Zero;

    internal override void BeforeLayout() => PlaceHandle(Direction);

    private void DragTo(in UiPointerEvent pointer)
    {
        if (!interactable || !RectTransform.ScreenPointToLocalPoint(pointer.ScreenPosition, out var local)) return;
        var r = RectTransform.Rect;
        var radius = Radius;
        if (radius <= 0f)
        {
            _dragged = Vector2.Zero;
            return;
        }
        var offset = (local - r.Center) / radius;
        var length = offset.Length();
        _dragged = length > 1f ? offset / length : offset;
    }

    private void PlaceHandle(Vector2 direction)
    {
        if (handle != null) handle.anchoredPosition = direction * Radius;
    }

    private static Vector2 KeyDirection()
    {
        var x = Axis(Key.RightArrow, Key.D) - Axis(Key.LeftArrow, Key.A);
        var y = Axis(Key.UpArrow, Key.W) - Axis(Key.DownArrow, Key.S);
        var v = new Vector2(x, y);
        var length = v.Length();
        return length > 1f ? v / length : v;
    }

    private static float Axis(Key a, Key b) => InputState.GetKey(a) || InputState.GetKey(b) ? 1f : 0f;
}
