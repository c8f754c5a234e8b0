using Grinder.Desktop.Input;
using Grinder.Engine.Core;
using Grinder.Game.Belt;
using Grinder.Game.Grinder;

namespace Grinder.Desktop.Autoplay;

/// <summary>
/// Holds the conveyor button the way a careful player does: presses it once it has grown into view and the
/// grinder is cool, lets go when the grinder's heat rises (its durability ratio falls to
/// <see cref="ReleaseRatio"/>, above the ratio at which letting go costs durability), and presses again once
/// the grinder has recovered to <see cref="ResumeRatio"/>.
/// </summary>
public sealed class ConveyorHand
{
    /// <summary>Frames a press or a release lasts at least, so each is its own frame for the engine.</summary>
    public const int MinimumFrames = 2;

    private ConveyorButtonManager? _button;
    private Sanding? _sanding;

    /// <summary>Durability ratio at which the bot lets go (letting go at 0.75 or below costs a quarter of the full durability).</summary>
    public float ReleaseRatio { get; set; } = 0.8f;

    /// <summary>Durability ratio to which the grinder must recover before the next press.</summary>
    public float ResumeRatio { get; set; } = 0.98f;

    /// <summary>Presses made on the conveyor button so far.</summary>
    public int Presses { get; private set; }

    /// <summary>One frame of play in a level.</summary>
    public void Play(BotPointer pointer)
    {
        if (!Find()) return;
        if (pointer.FramesSinceChange < MinimumFrames) return;
        var ratio = _sanding!.HeatRatio;
        if (pointer.IsHeld)
        {
            if (ratio <= ReleaseRatio) pointer.Release();
            return;
        }
        if (ratio < ResumeRatio || !ConveyorButtonPoint.TryFind(_button, out var at, fullyShown: true)) return;
        pointer.Press(at);
        Presses++;
    }

    /// <summary>Lets go of the button, if held (after its minimum frames).</summary>
    public void LetGo(BotPointer pointer)
    {
        if (pointer.IsHeld && pointer.FramesSinceChange >= MinimumFrames) pointer.Release();
    }

    private bool Find()
    {
        if (_button == null || _button.IsDestroyed) _button = ConveyorButtonPoint.Find();
        if (_sanding == null || _sanding.IsDestroyed) _sanding = Entity.FindFirstOfType<Sanding>();
        return _button != null && _sanding?.sandingAttributeController != null;
    }
}
