using System.Numerics;
using Raylib_cs;

namespace Grinder.Desktop.Input;

/// <summary>The window library's first available gamepad (of the four it tracks), found afresh each frame so one plugged in later is used.</summary>
public sealed class RaylibGamepad : IGamepad
{
    private const int Slots = 4;
    private static readonly (PadButton Pad, GamepadButton Window)[] Buttons =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
    };

    private int _slot = -1;

    /// <summary>Called once per frame, after the window's events are polled.</summary>
    public void Update()
    {
        _slot = -1;
        for (var i = 0; i < Slots; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            _slot = i;
            return;
        }
    }

    public bool IsConnected => _slot >= 0;

    public bool IsDown(PadButton button)
    {
        if (_slot < 0) return false;
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i].Pad == button) return Raylib.IsGamepadButtonDown(_slot, Buttons[i].Window);
        }
        return false;
    }

    public Vector2 LeftStick => _slot < 0 ? Vector2.Zero
        : new Vector2(Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.LeftY));

    // The library reports a trigger from -1 (released) to 1; a pad without an analogue trigger reports its button.
    public float RightTrigger
    {
        get
        {
            if (_slot < 0) return 0f;
            var analogue = (Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            return Raylib.IsGamepadButtonDown(_slot, GamepadButton.RightTrigger2) ? 1f : Math.Clamp(analogue, 0f, 1f);
        }
    }
}
