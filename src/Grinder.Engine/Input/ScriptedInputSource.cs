using System.Numerics;

namespace Grinder.Engine.Input;

/// <summary>
/// Input driven by code, for tests and headless runs. A press that is released before the next frame reads it
/// is still seen for one frame (held in that frame, released in the next), so a scripted tap is never lost.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly Latch[] _buttons = new Latch[InputSystem.MouseButtonCount];
    private readonly Latch[] _keys = new Latch[InputSystem.KeyCount];

    public Vector2 PointerPosition { get; private set; }

    public void SetPointer(float x, float y) => PointerPosition = new Vector2(x, y);

    public void SetPointer(Vector2 position) => PointerPosition = position;

    /// <summary>Presses mouse button <paramref name="button"/> (0 left, 1 right, 2 middle).</summary>
    public void Press(int button = 0) => _buttons[CheckButton(button)].Press();

    public void Release(int button = 0) => _buttons[CheckButton(button)].Release();

    public void KeyDown(Key key) => _keys[(int)key].Press();

    public void KeyUp(Key key) => _keys[(int)key].Release();

    public bool IsMouseButtonHeld(int button) => (uint)button < (uint)_buttons.Length && _buttons[button].Read();

    public bool IsKeyHeld(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key].Read();

    private static int CheckButton(int button) =>
        (uint)button < InputSystem.MouseButtonCount ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0, 1 and 2.");

    /// <summary>Held state that keeps an unread press until it has been read once.</summary>
    private struct Latch
    {
        private bool _held;
        private bool _unread;
        private bool _releaseAfterRead;

        public void Press()
        {
            _held = true;
            _unread = true;
            _releaseAfterRead = false;
        }

        public void Release()
        {
            if (_unread) _releaseAfterRead = true;
            else _held = false;
        }

        public bool Read()
        {
            var held = _held;
            _unread = false;
            if (_releaseAfterRead)
            {
                _held = false;
                _releaseAfterRead = false;
            }
            return held;
        }
    }
}
