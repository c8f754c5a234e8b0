using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Autoplay;

/// <summary>
/// Pulls nails out as a player does: lets go of the belt, presses the nail where it sticks out of its object and
/// drags the pointer outwards until the nail has left. A nail is taken once it has come down the belt past
/// <see cref="SwipeFromZ"/>; while the level's tutorial is still to be done, only once its overlay is shown.
/// </summary>
public sealed class NailSwiper
{
    /// <summary>World z below which a nail on its way to the grinder is pulled out.</summary>
    public const float SwipeFromZ = 1.2f;

    /// <summary>Screen pixels the pointer moves outwards per frame of a swipe.</summary>
    public const float PixelsPerFrame = 14f;

    /// <summary>Frames of one swipe at most, before the pointer lets go and tries again.</summary>
    public const int MaxSwipeFrames = 45;

    /// <summary>World units from the nail's centre along its axis to where the pointer presses it.</summary>
    public const float GripOffset = 0.3f;

    /// <summary>World units past the tutorial's zone centre from which a nail is sure to have entered it.</summary>
    public const float TutorialZoneMargin = 0.3f;

    /// <summary>Seconds the bot waits for the tutorial's overlay before it pulls the nail out anyway.</summary>
    public const float MaxTutorialWaitSeconds = 5f;

    private NailTarget? _nail;
    private float _waitingSince = float.NaN;
    private Vector2 _at;
    private float _outwards;
    private int _frames;

    /// <summary>Nails pulled out so far.</summary>
    public int Swiped { get; private set; }

    public bool IsSwiping => _nail != null;

    /// <summary>One frame of play; true while the nails have the pointer (the belt is left alone then).</summary>
    public bool Play(BotPointer pointer, ConveyorHand conveyor)
    {
        if (_nail != null) return Continue(pointer);
        if (GameView.Nail is not { } nail)
        {
            _waitingSince = float.NaN;
            return false;
        }
        var z = nail.Position.Z;
        var tutorial = GameView.PendingNailTutorial;
        if (tutorial is { IsShown: false } pending)
        {
            // Past the tutorial's zone the tutorial has the belt: wait for its overlay, a while at most.
            if (z > pending.ZoneZ + TutorialZoneMargin) return false;
            var now = Time.UnscaledTime;
            if (float.IsNaN(_waitingSince)) _waitingSince = now;
            if (now - _waitingSince < MaxTutorialWaitSeconds)
            {
                conveyor.LetGo(pointer);
                return true;
            }
        }
        else if (tutorial == null && z > SwipeFromZ)
        {
            return false;
        }
        _waitingSince = float.NaN;
        return Begin(pointer, conveyor, nail);
    }

    private bool Begin(BotPointer pointer, ConveyorHand conveyor, NailTarget nail)
    {
        if (pointer.IsHeld)
        {
            conveyor.LetGo(pointer);
            return true;
        }
        if (pointer.FramesSinceChange < ConveyorHand.MinimumFrames) return true;
        var camera = Engine.Rendering.Camera.Main;
        if (camera == null) return false;
        var grip = nail.Position + nail.Axis * GripOffset;
        var screen = camera.WorldToScreenPoint(grip);
        var outer = camera.WorldToScreenPoint(grip + nail.Axis);
        if (screen.Z <= 0f || !OnScreen(screen)) return false;
        _nail = nail;
        _at = new Vector2(screen.X, screen.Y);
        _outwards = outer.X >= screen.X ? 1f : -1f;
        _frames = 0;
        pointer.Press(_at);
        return true;
    }

    private bool Continue(BotPointer pointer)
    {
        var picked = _nail!.Value.IsGone;
        _frames++;
        if (picked || _frames > MaxSwipeFrames)
        {
            if (picked) Swiped++;
            if (pointer.IsHeld && pointer.FramesSinceChange >= ConveyorHand.MinimumFrames) pointer.Release();
            if (pointer.IsHeld) return true;
            _nail = null;
            return true;
        }
        pointer.MoveTo(_at + new Vector2(_outwards * PixelsPerFrame * _frames, 0f));
        return true;
    }

    private static bool OnScreen(Vector3 p) => p.X >= 0f && p.Y >= 0f && p.X < Screen.Width && p.Y < Screen.Height;
}
