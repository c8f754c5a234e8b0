using System.Numerics;

namespace Grinder.Engine.UI;

/// <summary>
/// What a widget learns about the pointer in its pointer hooks: the position now and where the press
/// began, in screen pixels (top-left, y down) and in overlay canvas space (bottom-left, y up).
/// </summary>
public readonly record struct UiPointerEvent(Vector2 ScreenPosition, Vector2 PressScreenPosition)
{
    public Vector2 CanvasPosition => ReferenceSpace.FromScreen(ScreenPosition);
}
