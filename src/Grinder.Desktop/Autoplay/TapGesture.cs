using System.Numerics;

namespace Grinder.Desktop.Autoplay;

/// <summary>
/// A tap as a player makes it on a button: the pointer comes over the point, goes down in the next frame,
/// stays down for <see cref="HoldFrames"/> frames and comes up over the same point.
/// </summary>
public sealed class TapGesture
{
    public const int HoldFrames = 4;

    private Vector2 _point;
    private Step _step = Step.Done;

    /// <summary>True from <see cref="Begin"/> until the frame after the release has been fed.</summary>
    public bool IsRunning => _step != Step.Done;

    public void Begin(Vector2 screenPoint)
    {
        _point = screenPoint;
        _step = Step.Hover;
    }

    /// <summary>Feeds this frame's part of the tap to the pointer.</summary>
    public void Advance(BotPointer pointer)
    {
        switch (_step)
        {
            case Step.Hover:
                if (pointer.IsHeld) pointer.Release();
                else
                {
                    pointer.MoveTo(_point);
                    _step = Step.Press;
                }
                break;
            case Step.Press:
                pointer.Press(_point);
                _step = Step.Hold;
                break;
            case Step.Hold:
                if (pointer.FramesSinceChange < HoldFrames) break;
                pointer.Release();
                _step = Step.Done;
                break;
        }
    }

    private enum Step
    {
        Hover,
        Press,
        Hold,
        Done,
    }
}
