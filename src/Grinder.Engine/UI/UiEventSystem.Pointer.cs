/*
 * Turns the pointer's state into down, drag and up hooks on one held widget. Pointer runs the
 * steps, Press picks the widget, and Release ends the hold and decides on a click.
 */
using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

public sealed partial class UiEventSystem
{
    private Selectable? _pressed;
    private Vector2 _pressPosition;

    protected internal override void Pointer()
    {
        var pointer = PointerSource;
        if (pointer == null) return;
        var position = pointer.Position;
        if (_pressed != null && !_pressed.IsActiveAndEnabled) _pressed = null;

        if (pointer.PressedThisFrame)
        {
            if (_pressed != null) Release(position, allowClick: false);
            Press(position);
        }
        else if (_pressed != null && pointer.IsDown)
        {
            var pressed = _pressed;
            try { pressed.PointerDrag(new UiPointerEvent(position, _pressPosition)); }
            catch (Exception e) { HookFailure.Report(pressed, "OnPointerDrag", e); }
        }

        // This also runs in the frame of the press, so a quick tap gets down and up together. A
        // pointer that is up without a release edge ends the hold without a click.
        if (_pressed != null && (pointer.ReleasedThisFrame || !pointer.IsDown)) Release(position, allowClick: pointer.ReleasedThisFrame);
    }

    private void Press(Vector2 position)
    {
        var target = WidgetAt(position);
        if (target == null || !target.IsInteractable) return;
        // Set before the hook runs, so a widget disabled inside it is cleared by
        // ComponentDisabled.
        _pressed = target;
        _pressPosition = position;
        try { target.PointerDown(new UiPointerEvent(position, position)); }
        catch (Exception e) { HookFailure.Report(target, "OnPointerDown", e); }
    }

    private void Release(Vector2 position, bool allowClick)
    {
        var pressed = _pressed!;
        // Cleared first, so the hold is over even if the hook throws.
        _pressed = null;
        var click = allowClick && WidgetAt(position) == pressed && pressed.IsInteractable;
        try { pressed.PointerUp(new UiPointerEvent(position, _pressPosition), click); }
        catch (Exception e) { HookFailure.Report(pressed, click ? "OnClick" : "OnPointerUp", e); }
    }
}
