using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Tests.Autoplay;

/// <summary>Passes another input source through and records what the engine read in each frame.</summary>
public sealed class InputRecorder : IInputSource
{
    private readonly IInputSource _inner;

    public InputRecorder(IInputSource inner) => _inner = inner;

    public readonly record struct Read(int Frame, Vector2 Position, bool Held);

    public List<Read> Frames { get; } = new();

    /// <summary>One press: the frames it was held, from the press frame on.</summary>
    public readonly record struct Press(int Frame, Vector2 Position, int HeldFrames, Vector2 ReleasePosition);

    public Vector2 PointerPosition => _inner.PointerPosition;

    public bool IsMouseButtonHeld(int button)
    {
        var held = _inner.IsMouseButtonHeld(button);
        if (button == 0) Frames.Add(new Read(Time.FrameCount, _inner.PointerPosition, held));
        return held;
    }

    public bool IsKeyHeld(Key key) => _inner.IsKeyHeld(key);

    /// <summary>The presses seen so far; one still held counts its frames so far and has no release position.</summary>
    public List<Press> Presses()
    {
        var presses = new List<Press>();
        for (var i = 0; i < Frames.Count; i++)
        {
            if (!Frames[i].Held || (i > 0 && Frames[i - 1].Held)) continue;
            var end = i;
            while (end < Frames.Count && Frames[end].Held) end++;
            var release = end < Frames.Count ? Frames[end].Position : new Vector2(float.NaN);
            presses.Add(new Press(Frames[i].Frame, Frames[i].Position, end - i, release));
        }
        return presses;
    }
}
