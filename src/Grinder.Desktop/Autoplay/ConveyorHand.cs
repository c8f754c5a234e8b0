using Grinder.Game.Hosting;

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

    /// <summary>Durability ratio at which the bot lets go (letting go at 0.75 or below costs a quarter of the full durability).</summary>
    public float ReleaseRatio { get; set; } = 0.8f;

    /// <summary>Durability ratio to which the grinder must recover before the next press.</summary>
    public float ResumeRatio { get; set; } = 0.98f;

    /// <summary>Presses made on the conveyor button so far.</summary>
    public int Presses { get; private set; }

    /// <summary>One frame of play in a level.</summary>
    public void Play(BotPointer pointer)
    {
        if (GameView.GrinderDurability is not { } ratio) return;
        if (pointer.FramesSinceChange < MinimumFrames) return;
        if (pointer.IsHeld)
        {
            if (ratio <= ReleaseRatio) pointer.Release();
            return;
        }
        if (ratio < ResumeRatio || !GameActions.TryLocateBelt(out var at, fullyShown: true)) return;
        pointer.Press(at);
        Presses++;
    }

    /// <summary>Lets go of the button, if held (after its minimum frames).</summary>
    public void LetGo(BotPointer pointer)
    {
        if (pointer.IsHeld && pointer.FramesSinceChange >= MinimumFrames) pointer.Release();
    }
}
