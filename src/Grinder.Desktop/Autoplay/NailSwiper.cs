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

    /// <summary>World units from the nail's centre along its axis to where the pointer presses it first.</summary>
    public const float GripOffset = 0.3f;

    /// <summary>Points along the nail, from <see cref="GripOffset"/> out to as far in, tried for a press that reaches it.</summary>
    private const int GripSteps = 7;

    /// <summary>Offsets across the nail (within its collider's thickness) tried at each point along it.</summary>
    private static readonly Vector3[] Sideways =
    {
        Vector3.Zero, new(0f, 0f, -0.15f), new(0f, 0f, 0.15f), new(0f, 0.15f, 0f), new(0f, -0.15f, 0f),
    };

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

    private bool Begin(BotPointer pointer, ConveyorHand conveyor, NailTarget first)
    {
        if (pointer.IsHeld)
        {
            conveyor.LetGo(pointer);
            return true;
        }
        if (pointer.FramesSinceChange < ConveyorHand.MinimumFrames) return true;
        var camera = Engine.Rendering.Camera.Main;
        if (camera == null || !TryReachable(first, out var nail, out var at)) return false;
        var screen = camera.WorldToScreenPoint(nail.Position);
        var outer = camera.WorldToScreenPoint(nail.Position + nail.Axis);
        _nail = nail;
        _at = at;
        _outwards = outer.X >= screen.X ? 1f : -1f;
        _frames = 0;
        pointer.Press(_at);
        return true;
    }

    // The first nail a press can reach, the given one before the others of the level (an object may hold several,
    // and the camera may show only some of them).
    private static bool TryReachable(NailTarget first, out NailTarget nail, out Vector2 at)
    {
        nail = first;
        if (TryGrip(first, out at)) return true;
        var all = GameView.Nails();
        for (var i = 0; i < all.Count; i++)
        {
            nail = all[i];
            if (!nail.IsSame(first) && TryGrip(nail, out at)) return true;
        }
        return false;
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

    // The first point on the nail, from where it sticks out inwards, that a press would pick: the camera may
    // show part of it under the screen's widgets or behind its object.
    private static bool TryGrip(NailTarget nail, out Vector2 at)
    {
        for (var i = 0; i < GripSteps; i++)
        {
            var along = nail.Position + nail.Axis * (GripOffset - i * (2f * GripOffset / (GripSteps - 1)));
            for (var j = 0; j < Sideways.Length; j++)
            {
                if (nail.TryPressPoint(along + Sideways[j], out at)) return true;
            }
        }
        at = default;
        return false;
    }
}
