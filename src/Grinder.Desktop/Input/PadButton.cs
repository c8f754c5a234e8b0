namespace Grinder.Desktop.Input;

/// <summary>Gamepad buttons the game reads, named by the common layout (A at the bottom of the face buttons).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftBumper,
    RightBumper,
}
