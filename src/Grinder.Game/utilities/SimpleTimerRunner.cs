namespace Grinder.Game.Utilities;

/// <summary>The scene-bound runner: dies with its scene, taking its timers along.</summary>
public sealed class SimpleTimerRunner : BaseSimpleTimerRunner<SimpleTimerRunner>
{
}
