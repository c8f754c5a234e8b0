using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Replay;

/// <summary>Feeds a replay's frames to the engine, one per <see cref="Advance"/>.</summary>
public sealed class ReplayInputSource : IInputSource
{
    private readonly IEnumerator<InputFrame> _frames;
    private readonly int _count;
    private InputFrame _frame;

    public ReplayInputSource(ReplayFrames frames)
    {
        _frames = frames.GetEnumerator();
        _count = frames.Count;
    }

    public int FramesPlayed { get; private set; }

    public bool IsOver => FramesPlayed >= _count;

    public Vector2 PointerPosition => _frame.Pointer;

    /// <summary>Moves to the next recorded frame, sets the engine's screen size to the recorded one and returns its frame time; false when all frames have been played.</summary>
    public bool Advance(out float frameTime)
    {
        if (IsOver)
        {
            frameTime = 0f;
            return false;
        }
        if (!_frames.MoveNext())
        {
            frameTime = 0f;
            return false;
        }
        _frame = _frames.Current;
        FramesPlayed++;
        frameTime = _frame.FrameTime;
        if (_frame.ScreenWidth > 0 && _frame.ScreenHeight > 0)
        {
            Screen.Width = _frame.ScreenWidth;
            Screen.Height = _frame.ScreenHeight;
        }
        return true;
    }

    public bool IsMouseButtonHeld(int button) => (uint)button < 8 && (_frame.Buttons & (1 << button)) != 0;

    public bool IsKeyHeld(Key key) => (uint)key < (uint)KeyBits.Count && _frame.Keys[(int)key];
}
