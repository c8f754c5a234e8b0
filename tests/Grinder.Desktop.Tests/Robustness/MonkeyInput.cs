using System.Numerics;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Tests.Robustness;

/// <summary>An input source the monkey sets directly: one pointer, its left button and any held keys.</summary>
public sealed class MonkeyInput : IInputSource
{
    public Vector2 Position { get; set; }

    public bool Held { get; set; }

    public HashSet<Key> Keys { get; } = new();

    public Vector2 PointerPosition => Position;

    public bool IsMouseButtonHeld(int button) => button == 0 && Held;

    public bool IsKeyHeld(Key key) => Keys.Contains(key);
}
