using Grinder.Desktop.Window;
using Raylib_cs;

namespace Grinder.Desktop.Input;

/// <summary>
/// Reads mouse and keyboard from the Raylib window once per frame into an <see cref="InputSnapshot"/>.
/// Presses come from Raylib's key queue, so taps shorter than a frame are not lost.
/// </summary>
public sealed class RaylibInputReader
{
    private static readonly (KeyboardKey Key, InputKey Input)[] Map = BuildMap();

    public InputSnapshot Latest { get; private set; }

    public InputSnapshot Read(in Letterbox view)
    {
        var mouse = Raylib.GetMousePosition();
        ulong down = 0;
        for (var i = 0; i < Map.Length; i++)
        {
            if (Raylib.IsKeyDown(Map[i].Key)) down |= InputSnapshot.Bit(Map[i].Input);
        }
        ulong pressed = 0;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (TryMap((KeyboardKey)key, out var input)) pressed |= InputSnapshot.Bit(input);
        }
        Latest = new InputSnapshot(
            view.WindowToView(mouse),
            view.Contains(mouse),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.GetMouseWheelMove(),
            down | pressed,
            pressed);
        return Latest;
    }

    private static bool TryMap(KeyboardKey key, out InputKey input)
    {
        for (var i = 0; i < Map.Length; i++)
        {
            if (Map[i].Key != key) continue;
            input = Map[i].Input;
            return true;
        }
        input = default;
        return false;
    }

    private static (KeyboardKey, InputKey)[] BuildMap()
    {
        var map = new List<(KeyboardKey, InputKey)>
        {
            (KeyboardKey.Space, InputKey.Space),
            (KeyboardKey.Escape, InputKey.Escape),
            (KeyboardKey.Enter, InputKey.Enter),
            (KeyboardKey.KpEnter, InputKey.Enter),
            (KeyboardKey.F11, InputKey.F11),
            (KeyboardKey.Left, InputKey.Left),
            (KeyboardKey.Right, InputKey.Right),
            (KeyboardKey.Up, InputKey.Up),
            (KeyboardKey.Down, InputKey.Down),
        };
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, InputKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, InputKey.D0 + i));
        return map.ToArray();
    }
}
