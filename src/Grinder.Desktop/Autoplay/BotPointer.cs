using System.Numerics;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Autoplay;

/// <summary>
/// The pointer a bot plays with, as the engine reads it: a position and the left button, changed by the bot
/// once per frame before the engine reads its input. Keys come from the player's own input source, if any
/// (so Esc and F11 keep working in the window); the player's mouse is not read while the bot plays.
/// </summary>
public sealed class BotPointer : IInputSource
{
    private readonly IInputSource? _keys;

    public BotPointer(IInputSource? keys = null) => _keys = keys;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the left button is held.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Frames the engine has read since the button last went down or up.</summary>
    public int FramesSinceChange { get; private set; }

    /// <summary>Moves the pointer (while held, this is a drag).</summary>
    public void MoveTo(Vector2 screenPoint) => PointerPosition = screenPoint;

    /// <summary>Moves to the point and holds the left button down there.</summary>
    public void Press(Vector2 screenPoint)
    {
        PointerPosition = screenPoint;
        if (IsHeld) return;
        IsHeld = true;
        FramesSinceChange = 0;
    }

    /// <summary>Lets go of the left button where the pointer is.</summary>
    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        FramesSinceChange = 0;
    }

    /// <summary>Called once per frame after the engine has read the input.</summary>
    public void FrameRead() => FramesSinceChange++;

    public bool IsMouseButtonHeld(int button) => button == 0 && IsHeld;

    public bool IsKeyHeld(Key key) => _keys != null && _keys.IsKeyHeld(key);
}
