using Grinder.Desktop.Window;
using Grinder.Engine.Input;
using Raylib_cs;

namespace Grinder.Desktop.Input;

/// <summary>
/// Reads mouse and keyboard from the Raylib window once per frame into an <see cref="InputSnapshot"/>.
/// Key presses come from Raylib's key queue and mouse presses also from <see cref="IPressCounter"/>, so taps
/// and clicks shorter than a frame are not lost. Raylib's key codes map onto the engine's <see cref="Key"/>
/// here and nowhere else.
/// </summary>
public sealed class RaylibInputReader
{
    private static readonly (KeyboardKey Window, Key Key)[] Map = BuildMap();

    private readonly IPressCounter? _presses;
    private readonly ShortClickLatch _clicks = new();

    /// <param name="presses">Where presses between frames are counted; null keeps only what Raylib sees each frame.</param>
    public RaylibInputReader(IPressCounter? presses = null) => _presses = presses;

    public InputSnapshot Latest { get; private set; }

    public InputSnapshot Read(in Letterbox view)
    {
        var mouse = Raylib.GetMousePosition();
        var down = UInt128.Zero;
        for (var i = 0; i < Map.Length; i++)
        {
            if (Raylib.IsKeyDown(Map[i].Window)) down |= InputSnapshot.Bit(Map[i].Key);
        }
        var pressed = UInt128.Zero;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            pressed |= InputSnapshot.Bit(ToKey((KeyboardKey)key));
        }
        var buttonDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var (buttonPressed, buttonReleased) = _clicks.Apply(
            buttonDown,
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            _presses?.TakePresses() ?? 0,
            Raylib.IsCursorOnScreen());
        Latest = new InputSnapshot(
            view.WindowToView(mouse),
            view.Contains(mouse),
            buttonDown,
            buttonPressed,
            buttonReleased,
            Raylib.GetMouseWheelMove(),
            down,
            pressed);
        return Latest;
    }

    /// <summary>The engine's key for a Raylib key code; <see cref="Key.None"/> for a code it does not know.</summary>
    public static Key ToKey(KeyboardKey window)
    {
        for (var i = 0; i < Map.Length; i++)
        {
            if (Map[i].Window == window) return Map[i].Key;
        }
        return Key.None;
    }

    /// <summary>Every key code the window reports, with its engine key.</summary>
    internal static ReadOnlySpan<(KeyboardKey Window, Key Key)> Keys => Map;

    private static (KeyboardKey, Key)[] BuildMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.Right, Key.RightArrow), (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.CapsLock, Key.CapsLock), (KeyboardKey.ScrollLock, Key.ScrollLock), (KeyboardKey.NumLock, Key.NumLock),
            (KeyboardKey.PrintScreen, Key.PrintScreen), (KeyboardKey.Pause, Key.Pause),
            (KeyboardKey.LeftSuper, Key.LeftSuper), (KeyboardKey.RightSuper, Key.RightSuper), (KeyboardKey.KeyboardMenu, Key.Menu),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Equal, Key.Equals), (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Grave, Key.BackQuote),
            (KeyboardKey.KpDecimal, Key.KeypadPeriod), (KeyboardKey.KpDivide, Key.KeypadDivide), (KeyboardKey.KpMultiply, Key.KeypadMultiply),
            (KeyboardKey.KpSubtract, Key.KeypadMinus), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpEnter, Key.KeypadEnter),
            (KeyboardKey.KpEqual, Key.KeypadEquals),
        };
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return map.ToArray();
    }
}
