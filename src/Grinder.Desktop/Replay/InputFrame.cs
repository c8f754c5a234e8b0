using System.Numerics;

namespace Grinder.Desktop.Replay;

/// <summary>Everything the engine reads from its input source in one frame, plus the frame time in window mode.</summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public Vector2 Pointer;

    /// <summary>Held mouse buttons, bit i for button i.</summary>
    public byte Buttons;

    public KeyBits Keys;

    /// <summary>The engine's screen size in pixels during the frame (the window's letterboxed view).</summary>
    public int ScreenWidth;

    public int ScreenHeight;

    /// <summary>Seconds the frame advanced the clock (window mode; the fixed frame time headless).</summary>
    public float FrameTime;

    public readonly bool Equals(InputFrame other) =>
        Pointer.Equals(other.Pointer) && Buttons == other.Buttons && Keys.Equals(other.Keys)
        && ScreenWidth == other.ScreenWidth && ScreenHeight == other.ScreenHeight
        && BitConverter.SingleToInt32Bits(FrameTime) == BitConverter.SingleToInt32Bits(other.FrameTime);

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);

    public override readonly int GetHashCode() => HashCode.Combine(Pointer, Buttons, Keys, FrameTime);
}
