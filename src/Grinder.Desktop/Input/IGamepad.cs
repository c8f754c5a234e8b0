using System.Numerics;

namespace Grinder.Desktop.Input;

/// <summary>The first connected gamepad as it is now: read once per frame by <see cref="PlayerControls"/>.</summary>
public interface IGamepad
{
    /// <summary>False while no gamepad is plugged in; the other members then report nothing held.</summary>
    bool IsConnected { get; }

    bool IsDown(PadButton button);

    /// <summary>The left stick, each axis from -1 to 1: x right, y down.</summary>
    Vector2 LeftStick { get; }

    /// <summary>The right trigger from 0 (released) to 1 (pulled fully).</summary>
    float RightTrigger { get; }
}
