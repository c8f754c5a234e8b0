using System.Diagnostics;
using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Bench;

/// <summary>
/// The engine's frame with 1,000 behaviours (each moves and turns its own transform every update) and 200
/// running tweens, and the saved-value store's write and read times beside what the same writes cost bare:
/// log frames appended to a file (<c>store_bare_append</c>), written over a file's first frames
/// (<c>store_bare_overwrite</c>), bare SQLite upserts (<c>store_bare_sqlite</c>), and a computation of a few
/// microseconds without a system call (<c>store_bare_cpu</c>: the machine's own scheduling hiccups).
/// </summary>
public sealed class SpineBench : IBenchSuite
{
    private const int BehaviourCount = 1000;
    private const int TweenCount = 200;
    private const int MeasuredFrames = 2000;
    private const int StoreWrites = 20_000;

    public string Name => "spine";

    private sealed class Spinner : Behaviour
    {
        private static readonly Vector3 Turn = new(0f, 90f, 15f);

        protected override void Update()
        {
            var t = Transform;
            t.Translate(new Vector3(0f, 0f, MathF.Sin(Time.TimeSinceStart + t.Position.X) * Time.DeltaTime));
            t.Rotate(Turn * Time.DeltaTime);
        }
    }

    public void Run()
    {
        var (frameMs, allocPerFrame) = MeasureFrame();
        Metric.Print("engine_frame_ms", frameMs, "ms");
        Metric.Print("engine_frame_alloc_bytes", allocPerFrame, "bytes");
        var store = StoreBench.Measure(StoreWrites);
        store.Write.Print("store_write");
        Metric.Print("store_read_p50_us", store.ReadP50, "us");
        Metric.Print("store_write_after_pause_p50_us", store.AfterPause.P50, "us");
        Metric.Print("store_write_after_pause_max_us", store.AfterPause.Max, "us");
        // The same number of writes without the store, on the same file system, in the same run.
        store.Appends.Print("store_bare_append");
        store.Overwrites.Print("store_bare_overwrite");
        store.BareUpserts.Print("store_bare_sqlite");
        store.Computations.Print("store_bare_cpu");
    }

    public static (double FrameMs, double AllocPerFrame) MeasureFrame()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        for (var i = 0; i < BehaviourCount; i++)
        {
            var e = Entity.Create("B" + i);
            e.Transform.Position = new Vector3(i % 40, 0f, i / 40);
            e.AddComponent<Spinner>();
        }
        TweenBench.StartYoyoTweens(TweenCount);
        // Let tiered compilation finish optimising the frame's code before measuring.
        for (var round = 0; round < 3; round++)
        {
            host.Step(300);
            Thread.Sleep(200);
        }

        var watch = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(MeasuredFrames);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        if (host.Runtime.ActiveBehaviourCount < BehaviourCount) throw new InvalidOperationException("The behaviours were not all running.");
        return (watch.Elapsed.TotalMilliseconds / MeasuredFrames, (double)allocated / MeasuredFrames);
    }
}
