using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

/// <summary>
/// A pointer driven by code (tests, tools, a bot). A <see cref="Press"/> or <see cref="Release"/> made
/// between frames or during a frame is reported as an edge in the next frame's pointer phase.
/// </summary>
public sealed class ScriptedUiPointer : IUiPointer
{
    private int _pressFrame = int.MinValue;
    private int _releaseFrame = int.MinValue;

    public Vector2 Position { get; set; }

    public bool IsDown { get; private set; }

    public bool PressedThisFrame => Time.FrameCount == _pressFrame + 1;

    public bool ReleasedThisFrame => Time.FrameCount == _releaseFrame + 1;

    public void MoveTo(Vector2 screenPosition) => Position = screenPosition;

    public void Press()
    {
        if (IsDown) return;
        IsDown = true;
        _pressFrame = Time.FrameCount;
    }

    public void Press(Vector2 screenPosition)
    {
        Position = screenPosition;
        Press();
    }

    public void Release()
    {
        if (!IsDown) return;
        IsDown = false;
        _releaseFrame = Time.FrameCount;
    }
}
