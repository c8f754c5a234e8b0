using System.Diagnostics;

namespace Grinder.Engine.Core;

/// <summary>
/// Runs the game without a window: each frame advances the clock by a fixed frame time. Used by tests,
/// tools, benchmarks and the executable's headless mode. Disposing it ends the runtime.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Stopwatch _watch = new();

    public HeadlessHost(float frameTime = 1f / 60f, int? seed = null)
    {
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), "The frame time must be positive.");
        FrameTime = frameTime;
        Runtime = new EngineRuntime();
        if (seed.HasValue) GameRandom.InitState(seed.Value);
        else GameRandom.Randomize();
    }

    public EngineRuntime Runtime { get; }

    /// <summary>
    /// When true, background scene loads build at once on the main thread instead of on a worker, so the same
    /// run reaches each scene on the same frame on every machine (tests, replays, autoplay reports). Off by default.
    /// </summary>
    public bool SynchronousSceneBuilds
    {
        get => Runtime.Scenes.SynchronousBuilds;
        set => Runtime.Scenes.SynchronousBuilds = value;
    }

    /// <summary>Seconds per frame; like any frame, one longer than <see cref="Time.MaximumDeltaTime"/> advances the clock by that cap only.</summary>
    public float FrameTime { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>Called after every frame (the place to draw or record).</summary>
    public event Action? FrameEnded;

    /// <summary>Wall time of the last frame's simulation in milliseconds.</summary>
    public double LastFrameMs { get; private set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) StepOne();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame); false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOne();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, as <see cref="RunUntil"/> does; when it does not within
    /// <paramref name="maxFrames"/>, throws a <see cref="TimeoutException"/> naming <paramref name="what"/> was awaited.
    /// </summary>
    public void WaitUntil(string what, Func<bool> condition, int maxFrames = 10_000)
    {
        if (!RunUntil(condition, maxFrames)) throw new TimeoutException($"not reached in {maxFrames} frames: {what}");
    }

    private void StepOne()
    {
        _watch.Restart();
        Runtime.Tick(FrameTime);
        _watch.Stop();
        LastFrameMs = _watch.Elapsed.TotalMilliseconds;
        FramesRun++;
        FrameEnded?.Invoke();
    }

    public void Dispose() => Runtime.Dispose();
}
