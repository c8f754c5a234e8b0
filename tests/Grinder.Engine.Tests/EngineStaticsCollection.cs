namespace Grinder.Engine.Tests;

/// <summary>Tests that touch the engine's static state (log sinks, the running game).</summary>
[CollectionDefinition("Engine statics", DisableParallelization = true)]
public sealed class EngineStaticsCollection
{
}
