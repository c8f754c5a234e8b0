using Grinder.Engine.Core;

namespace Grinder.Game.Utilities;

/// <summary>The persistent runner: survives scene loads, and so do its timers.</summary>
public sealed class SimpleTimerConstantRunner : BaseSimpleTimerRunner<SimpleTimerConstantRunner>
{
    protected override void Awake() => Entity.DontDestroyOnLoad(Entity);
}
