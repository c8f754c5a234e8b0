using Grinder.Engine.Input;

namespace Grinder.Desktop.Input;

/// <summary>
/// Which keys and gamepad inputs mean which <see cref="ControlAction"/>: the one table of the desktop's controls.
/// The keyboard: Enter and keypad Enter press, Tab (Shift+Tab back) and the arrows move the focus, Space holds the
/// belt. The gamepad: A presses and holds the belt, the right trigger holds the belt, the d-pad and the left stick
/// move the focus, the left stick also steers, Start opens the settings.
/// </summary>
public static class ControlBindings
{
    /// <summary>How far a stick or trigger must go to count as pressed.</summary>
    public const float Threshold = 0.5f;

    public static readonly (Key Key, ControlAction Action)[] Keys =
    {
        (Key.Enter, ControlAction.Press), (Key.KeypadEnter, ControlAction.Press),
        (Key.Space, ControlAction.HoldBelt),
        (Key.UpArrow, ControlAction.FocusUp), (Key.DownArrow, ControlAction.FocusDown),
        (Key.LeftArrow, ControlAction.FocusLeft), (Key.RightArrow, ControlAction.FocusRight),
    };

    public static readonly (PadButton Button, ControlAction Action)[] Buttons =
    {
        (PadButton.A, ControlAction.Press | ControlAction.HoldBelt),
        (PadButton.DPadUp, ControlAction.FocusUp), (PadButton.DPadDown, ControlAction.FocusDown),
        (PadButton.DPadLeft, ControlAction.FocusLeft), (PadButton.DPadRight, ControlAction.FocusRight),
        (PadButton.Start, ControlAction.Settings),
    };

    /// <summary>Every action held now by the keys of <paramref name="keys"/> and by <paramref name="pad"/>.</summary>
    public static ControlAction Read(IInputSource keys, IGamepad? pad)
    {
        var held = ControlAction.None;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (keys.IsKeyHeld(Keys[i].Key)) held |= Keys[i].Action;
        }
        if (keys.IsKeyHeld(Key.Tab))
        {
            held |= keys.IsKeyHeld(Key.LeftShift) || keys.IsKeyHeld(Key.RightShift) ? ControlAction.FocusPrevious : ControlAction.FocusNext;
        }
        return held | Read(pad);
    }

    /// <summary>The actions <paramref name="pad"/> holds now; none without a connected pad.</summary>
    public static ControlAction Read(IGamepad? pad)
    {
        if (pad is not { IsConnected: true }) return ControlAction.None;
        var held = ControlAction.None;
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (pad.IsDown(Buttons[i].Button)) held |= Buttons[i].Action;
        }
        if (pad.RightTrigger >= Threshold) held |= ControlAction.HoldBelt;
        var stick = pad.LeftStick;
        if (stick.X <= -Threshold) held |= ControlAction.FocusLeft | ControlAction.SteerLeft;
        if (stick.X >= Threshold) held |= ControlAction.FocusRight | ControlAction.SteerRight;
        if (stick.Y <= -Threshold) held |= ControlAction.FocusUp | ControlAction.SteerUp;
        if (stick.Y >= Threshold) held |= ControlAction.FocusDown | ControlAction.SteerDown;
        return held;
    }
}
