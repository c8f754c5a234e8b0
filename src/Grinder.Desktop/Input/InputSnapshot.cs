using System.Numerics;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Input;

/// <summary>
/// The window's input for one frame. The pointer is in game-view pixels (origin top-left of the
/// letterboxed view, y down; it may lie outside the view). Key sets are bit masks over the engine's <see cref="Key"/>.
/// </summary>
public readonly record struct InputSnapshot(
    Vector2 PointerPosition,
    bool PointerInView,
    bool LeftButtonDown,
    bool LeftButtonPressed,
    bool LeftButtonReleased,
    float WheelDelta,
    UInt128 KeysDown,
    UInt128 KeysPressed)
{
    /// <summary>Held at the end of the frame, or went down during it.</summary>
    public bool IsDown(Key key) => ((KeysDown | KeysPressed) & Bit(key)) != UInt128.Zero;

    /// <summary>Went down this frame (taps shorter than a frame included).</summary>
    public bool WasPressed(Key key) => (KeysPressed & Bit(key)) != UInt128.Zero;

    /// <summary>The bit of <paramref name="key"/>; none for <see cref="Key.None"/> or a value outside the enum.</summary>
    public static UInt128 Bit(Key key) => key > Key.None && (int)key < 128 ? UInt128.One << (int)key : UInt128.Zero;
}
