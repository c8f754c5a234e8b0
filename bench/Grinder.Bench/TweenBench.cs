using System.Diagnostics;
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;

namespace Grinder.Bench;

/// <summary>200 endless yoyo position tweens in a headless game: the tween pass's time and the bytes a steady frame allocates.</summary>
public sealed class TweenBench : IBenchSuite
{
    private const int TweenCount = 200;
    private const int WarmFrames = 300;
    private const int MeasuredFrames = 1000;

    public string Name => "tween";

    /// <summary>Creates <paramref name="count"/> entities in the active scene, each with an endless yoyo tween of its position.</summary>
    public static void StartYoyoTweens(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var transform = Entity.Create("Tweened " + i).Transform;
            transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            transform.TweenMove(new Vector3(i * 0.1f, 2f, -1f), 0.5f + i % 7 * 0.1f)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo);
        }
    }

    public void Run()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        StartYoyoTweens(TweenCount);
        var system = host.Runtime.RequireSystem<TweenSystem>();
        // Let tiered compilation finish optimising the frame's code before measuring.
        for (var round = 0; round < 3; round++)
        {
            host.Step(WarmFrames);
            Thread.Sleep(200);
        }

        var tweenTicks = 0L;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            host.Step();
            tweenTicks += system.LastUpdateTime.Ticks;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        if (system.PlayingCount != TweenCount) throw new InvalidOperationException($"Expected {TweenCount} running tweens, found {system.PlayingCount}.");
        Metric.Print("tween_update_us", TimeSpan.FromTicks(tweenTicks).TotalMicroseconds / MeasuredFrames, "us");
        Metric.Print("tween_alloc_bytes_per_frame", (double)allocated / MeasuredFrames, "bytes");
    }
}
