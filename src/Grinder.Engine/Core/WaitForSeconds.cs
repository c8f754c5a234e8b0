namespace Grinder.Engine.Core;

/// <summary>Yield from a coroutine to resume once this many seconds of game time have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
