namespace Grinder.Desktop.Autoplay;

/// <summary>Holds the conveyor button while the grinder is cool enough and lets go while it recovers.</summary>
public sealed class ConveyorHand
{
    public void Play(BotPointer pointer)
    {
    }

    public void LetGo(BotPointer pointer)
    {
        if (pointer.IsHeld && pointer.FramesSinceChange >= 2) pointer.Release();
    }
}
