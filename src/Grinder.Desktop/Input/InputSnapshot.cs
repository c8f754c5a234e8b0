using System.Numerics;

namespace Grinder.Desktop.Input;

/// <summary>
/// The window's input for one frame. The pointer is in game-view pixels (origin top-left of the
/// letterboxed view, y down; it may lie outside the view). Key sets are bit masks over <see cref="InputKey"/>.
/// </summary>
public readonly record struct InputSnapshot(
    Vector2 PointerPosition,
    bool PointerInView,
    bool LeftButtonDown,
    bool LeftButtonPressed,
    bool LeftButtonReleased,
    float WheelDelta,
    ulong KeysDown,
    ulong KeysPressed)
{
    public bool IsDown(InputKey key) => (KeysDown & Bit(key)) != 0;

    /// <summary>Went down this frame (taps shorter than a frame included).</summary>
    public bool WasPressed(InputKey key) => (KeysPressed & Bit(key)) != 0;

    public static ulong Bit(InputKey key) => 1UL << (int)key;
}
