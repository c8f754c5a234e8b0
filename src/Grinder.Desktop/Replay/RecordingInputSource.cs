using System.Numerics;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Replay;

/// <summary>
/// Wraps the active input source (the window's, the bot's, or none): once per frame, before the engine reads
/// its input, <see cref="Capture"/> reads the inner source whole, writes the frame to the replay and serves
/// exactly those values to the engine for that frame.
/// </summary>
public sealed class RecordingInputSource : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly ReplayWriter _writer;
    private InputFrame _frame;

    public RecordingInputSource(IInputSource? inner, ReplayWriter writer)
    {
        _inner = inner;
        _writer = writer;
    }

    public Vector2 PointerPosition => _frame.Pointer;

    public void Capture(float frameTime)
    {
        var frame = new InputFrame { FrameTime = frameTime };
        if (_inner != null)
        {
            frame.Pointer = _inner.PointerPosition;
            for (var b = 0; b < InputSystem.MouseButtonCount; b++)
            {
                if (_inner.IsMouseButtonHeld(b)) frame.Buttons |= (byte)(1 << b);
            }
            for (var k = 1; k < KeyBits.Count; k++)
            {
                if (_inner.IsKeyHeld((Key)k)) frame.Keys.Set(k, true);
            }
        }
        _frame = frame;
        _writer.Write(frame);
    }

    public bool IsMouseButtonHeld(int button) => (uint)button < 8 && (_frame.Buttons & (1 << button)) != 0;

    public bool IsKeyHeld(Key key) => (uint)key < (uint)KeyBits.Count && _frame.Keys[(int)key];
}
