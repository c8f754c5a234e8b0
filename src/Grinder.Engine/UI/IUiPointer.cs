using System.Numerics;

namespace Grinder.Engine.UI;

/// <summary>
/// The primary pointer as the UI event system reads it, once per frame in its pointer phase.
/// <see cref="Position"/> is in <see cref="Core.Screen"/> pixels, origin top-left, y down. A press and a
/// release within one frame are both reported (both edges true), and are handled press first.
/// </summary>
public interface IUiPointer
{
    Vector2 Position { get; }

    /// <summary>The button is held.</summary>
    bool IsDown { get; }

    /// <summary>The button went down since the previous frame.</summary>
    bool PressedThisFrame { get; }

    /// <summary>The button went up since the previous frame.</summary>
    bool ReleasedThisFrame { get; }
}
