using System.Numerics;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Input;

/// <summary>
/// The window's input as the engine reads it. A click or key tap that was released within the same frame (see
/// <see cref="RaylibInputReader"/>) counts as held for that frame and released in the next.
/// </summary>
public sealed class WindowInputSource : IInputSource
{
    private InputSnapshot _snapshot;

    /// <summary>Called once per frame, before the engine ticks.</summary>
    public void Update(in InputSnapshot snapshot) => _snapshot = snapshot;

    public Vector2 PointerPosition => _snapshot.PointerPosition;

    public bool IsMouseButtonHeld(int button) => button == 0 && (_snapshot.LeftButtonDown || _snapshot.LeftButtonPressed);

    public bool IsKeyHeld(Key key) => _snapshot.IsDown(key);
}
