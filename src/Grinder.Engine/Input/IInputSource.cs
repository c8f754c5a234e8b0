using System.Numerics;

namespace Grinder.Engine.Input;

/// <summary>
/// What the host knows about the input devices right now; <see cref="InputSystem"/> reads it once at the start
/// of every frame (one call per button and per key). A press must still be held when it is read to be seen.
/// </summary>
public interface IInputSource
{
    /// <summary>Pointer position in <see cref="Core.Screen"/> pixels: origin top-left, y down.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Whether mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held.</summary>
    bool IsMouseButtonHeld(int button);

    bool IsKeyHeld(Key key);
}
