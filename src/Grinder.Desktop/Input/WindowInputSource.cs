using System.Numerics;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Input;

/// <summary>The window's input as the engine reads it; a click shorter than a frame still counts as held for that frame.</summary>
public sealed class WindowInputSource : IInputSource
{
    private static readonly (Key Key, InputKey Window)[] KeyMap = BuildKeyMap();

    private readonly ulong[] _byKey = new ulong[(int)Key.F12 + 1];
    private InputSnapshot _snapshot;

    public WindowInputSource()
    {
        foreach (var (key, window) in KeyMap) _byKey[(int)key] = InputSnapshot.Bit(window);
    }

    /// <summary>Called once per frame, before the engine ticks.</summary>
    public void Update(in InputSnapshot snapshot) => _snapshot = snapshot;

    public Vector2 PointerPosition => _snapshot.PointerPosition;

    public bool IsMouseButtonHeld(int button) => button == 0 && (_snapshot.LeftButtonDown || _snapshot.LeftButtonPressed);

    public bool IsKeyHeld(Key key)
    {
        var index = (int)key;
        if (index <= 0 || index >= _byKey.Length) return false;
        var bit = _byKey[index];
        return bit != 0 && ((_snapshot.KeysDown | _snapshot.KeysPressed) & bit) != 0;
    }

    private static (Key, InputKey)[] BuildKeyMap()
    {
        var map = new List<(Key, InputKey)>
        {
            (Key.Space, InputKey.Space), (Key.Escape, InputKey.Escape), (Key.Enter, InputKey.Enter), (Key.F11, InputKey.F11),
            (Key.LeftArrow, InputKey.Left), (Key.RightArrow, InputKey.Right), (Key.UpArrow, InputKey.Up), (Key.DownArrow, InputKey.Down),
        };
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, InputKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.Digit0 + i, InputKey.D0 + i));
        return map.ToArray();
    }
}
