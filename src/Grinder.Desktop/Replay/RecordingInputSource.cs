using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Replay;

/// <summary>
/// Wraps the active input source (the window's, the bot's, or none) and passes every read through, noting
/// what the engine saw. <see cref="BeginFrame"/> (before each tick) writes the frame before to the replay;
/// <see cref="Flush"/> writes the last one. The engine reads each button and key once per frame, so a
/// frame holds exactly its input; the inner source is never read twice.
/// </summary>
public sealed class RecordingInputSource : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly ReplayWriter _writer;
    private InputFrame _frame;
    private bool _pending;

    public RecordingInputSource(IInputSource? inner, ReplayWriter writer)
    {
        _inner = inner;
        _writer = writer;
    }

    public Vector2 PointerPosition
    {
        get
        {
            var p = _inner?.PointerPosition ?? default;
            _frame.Pointer = p;
            return p;
        }
    }

    /// <summary>Starts a frame: notes its time and the engine's screen size, and writes the frame before.</summary>
    public void BeginFrame(float frameTime)
    {
        Flush();
        _frame = new InputFrame { FrameTime = frameTime, ScreenWidth = Screen.Width, ScreenHeight = Screen.Height };
        _pending = true;
    }

    /// <summary>Writes the current frame, if it has not been written yet.</summary>
    public void Flush()
    {
        if (!_pending) return;
        _writer.Write(_frame);
        _pending = false;
    }

    public bool IsMouseButtonHeld(int button)
    {
        var held = _inner != null && _inner.IsMouseButtonHeld(button);
        if (held && (uint)button < 8) _frame.Buttons |= (byte)(1 << button);
        return held;
    }

    public bool IsKeyHeld(Key key)
    {
        var held = _inner != null && _inner.IsKeyHeld(key);
        if (held && (uint)key < (uint)KeyBits.Count) _frame.Keys.Set((int)key, true);
        return held;
    }
}
