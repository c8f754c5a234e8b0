using Grinder.Desktop.Launch;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;

namespace Grinder.Desktop.Replay;

/// <summary>
/// The stepping mode of a run. "deterministic" keeps physics on one thread with Jitter2's repeatable solver
/// order and builds background-loaded scenes before the load call returns, so a run depends only on its seed, saved values and input; used when
/// recording, replaying, and headless with <c>--seed</c>. "multithreaded" lets Jitter2 use its worker pool
/// above <see cref="PhysicsSystem.MultiThreadThreshold"/> awake bodies and, in the window, builds scenes on a
/// worker thread (headless runs always build them within their frame).
/// </summary>
public static class Determinism
{
    public const string Deterministic = "deterministic";
    public const string Multithreaded = "multithreaded";

    public static bool IsWanted(LaunchOptions options) =>
        options.Record != null || options.Replay != null || (options.Headless && options.Seed.HasValue);

    /// <summary>Sets the runtime up for <paramref name="deterministic"/> stepping and returns the mode's name for the report.</summary>
    public static string Apply(EngineRuntime runtime, bool deterministic)
    {
        if (!deterministic) return Multithreaded;
        var physics = runtime.RequireSystem<PhysicsSystem>();
        physics.MultiThreadThreshold = int.MaxValue;
        physics.DeterministicSolve = true;
        runtime.Scenes.SynchronousBuilds = true;
        return Deterministic;
    }
}
