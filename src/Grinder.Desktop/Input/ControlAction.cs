namespace Grinder.Desktop.Input;

/// <summary>What a key or gamepad input means to the game's screens, beyond the pointer.</summary>
[Flags]
public enum ControlAction
{
    None = 0,
    /// <summary>Presses the focused button (at first the screen's main one: PLAY, NEXT, TRY AGAIN).</summary>
    Press = 1 << 0,
    /// <summary>Holds the conveyor button, as Space does.</summary>
    HoldBelt = 1 << 1,
    FocusUp = 1 << 2,
    FocusDown = 1 << 3,
    FocusLeft = 1 << 4,
    FocusRight = 1 << 5,
    FocusNext = 1 << 6,
    FocusPrevious = 1 << 7,
    /// <summary>Opens the settings panel (closes it when open).</summary>
    Settings = 1 << 8,
    SteerLeft = 1 << 9,
    SteerRight = 1 << 10,
    SteerUp = 1 << 11,
    SteerDown = 1 << 12,
}
