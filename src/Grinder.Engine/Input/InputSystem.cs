using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Input;

/// <summary>
/// Reads the host's input state at the start of each frame (<see cref="BeginFrame"/>, before anything else
/// runs), so every hook of the frame sees the same snapshot through <see cref="Input"/>. Also emulates one
/// touch from the left mouse button. Cost per frame: one read per button and per key, no allocation.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public const int MouseButtonCount = 3;

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _buttons = new bool[MouseButtonCount];
    private readonly bool[] _previousButtons = new bool[MouseButtonCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _previousKeys = new bool[KeyCount];
    private Vector2 _pointer;
    private Vector2 _previousPointer;

    /// <summary>Where input comes from; set by the host (a window backend, or a <see cref="ScriptedInputSource"/>). Null reads as nothing pressed.</summary>
    public IInputSource? Source { get; set; }

    internal Vector2 PointerPosition => _pointer;

    internal Vector2 PointerDelta => _pointer - _previousPointer;

    internal bool AnyKey { get; private set; }

    internal bool AnyKeyDown { get; private set; }

    internal int TouchCount { get; private set; }

    internal Touch Touch { get; private set; }

    protected internal override void BeginFrame()
    {
        _previousPointer = _pointer;
        Array.Copy(_buttons, _previousButtons, MouseButtonCount);
        Array.Copy(_keys, _previousKeys, KeyCount);
        var source = Source;
        if (source != null) _pointer = source.PointerPosition;
        var any = false;
        var anyDown = false;
        for (var i = 0; i < MouseButtonCount; i++)
        {
            var held = source != null && source.IsMouseButtonHeld(i);
            _buttons[i] = held;
            any |= held;
            anyDown |= held && !_previousButtons[i];
        }
        for (var i = 1; i < KeyCount; i++)
        {
            var held = source != null && source.IsKeyHeld((Key)i);
            _keys[i] = held;
            any |= held;
            anyDown |= held && !_previousKeys[i];
        }
        AnyKey = any;
        AnyKeyDown = anyDown;
        EmulateTouch();
    }

    internal bool GetMouseButton(int button) => _buttons[CheckButton(button)];

    internal bool GetMouseButtonDown(int button) => _buttons[CheckButton(button)] && !_previousButtons[button];

    internal bool GetMouseButtonUp(int button) => !_buttons[CheckButton(button)] && _previousButtons[button];

    internal bool GetKey(Key key) => _keys[CheckKey(key)];

    internal bool GetKeyDown(Key key) => _keys[CheckKey(key)] && !_previousKeys[(int)key];

    internal bool GetKeyUp(Key key) => !_keys[CheckKey(key)] && _previousKeys[(int)key];

    /// <summary>One touch from the left button: Began on the press frame, Moved or Stationary while held, Ended on the release frame, then none.</summary>
    private void EmulateTouch()
    {
        var held = _buttons[0];
        var wasHeld = _previousButtons[0];
        if (!held && !wasHeld)
        {
            TouchCount = 0;
            Touch = default;
            return;
        }
        TouchPhase phase;
        var delta = _pointer - _previousPointer;
        if (held && !wasHeld)
        {
            phase = TouchPhase.Began;
            delta = Vector2.Zero;
        }
        else if (!held)
        {
            phase = TouchPhase.Ended;
        }
        else
        {
            phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        TouchCount = 1;
        Touch = new Touch(0, _pointer, delta, phase);
    }

    private static int CheckButton(int button) =>
        (uint)button < MouseButtonCount ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0, 1 and 2.");

    private static int CheckKey(Key key) =>
        (uint)key < (uint)KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
}
