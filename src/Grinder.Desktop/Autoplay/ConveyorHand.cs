using Grinder.Engine.Core;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Autoplay;

/// <summary>
/// Holds the conveyor button: presses it once it has grown into view and the grinder is cool, lets go when its
/// <see cref="Policy"/> says (a careful player: when the grinder's heat rises, before letting go costs
/// durability), and presses again once the grinder has recovered to the policy's resume ratio.
/// </summary>
public sealed class ConveyorHand
{
    /// <summary>Frames a press or a release lasts at least, so each is its own frame for the engine.</summary>
    public const int MinimumFrames = 2;

    public ConveyorHand(ReleasePolicy? policy = null) => Policy = policy ?? new CarefulRelease();

    public ReleasePolicy Policy { get; }

    /// <summary>Durability ratio to which the grinder must recover before the next press.</summary>
    public float ResumeRatio => Policy.ResumeRatio;

    /// <summary>Presses made on the conveyor button so far.</summary>
    public int Presses { get; private set; }

    /// <summary>One frame of play in a level.</summary>
    public void Play(BotPointer pointer)
    {
        if (GameView.GrinderDurability is not { } ratio) return;
        if (pointer.FramesSinceChange < MinimumFrames) return;
        if (pointer.IsHeld)
        {
            if (Policy.ShouldRelease(ratio, Time.UnscaledTime)) pointer.Release();
            return;
        }
        if (ratio < ResumeRatio || !GameActions.TryLocateBelt(out var at, fullyShown: true)) return;
        pointer.Press(at);
        Policy.Pressed();
        Presses++;
    }

    /// <summary>Lets go of the button, if held (after its minimum frames).</summary>
    public void LetGo(BotPointer pointer)
    {
        if (pointer.IsHeld && pointer.FramesSinceChange >= MinimumFrames) pointer.Release();
    }
}
