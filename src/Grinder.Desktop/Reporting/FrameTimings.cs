using System.Diagnostics;

namespace Grinder.Desktop.Reporting;

/// <summary>
/// Simulation time per frame (mean and 99th percentile, from a histogram of 10 µs buckets, so recording
/// never allocates) and bytes allocated per frame over the frames after a short warm-up.
/// </summary>
public sealed class FrameTimings
{
    private const int WarmupFrames = 30;
    private readonly MillisecondHistogram _histogram = new();
    private long _start;
    private double _sumMs;
    private long _allocAtWarmupEnd = -1;
    private long _allocAtEnd;

    public int Frames { get; private set; }

    /// <summary>Simulation milliseconds of all frames so far.</summary>
    public double TotalMs => _sumMs;

    public double MeanMs => Frames == 0 ? 0 : _sumMs / Frames;

    public double P99Ms => Percentile(0.99);

    /// <summary>Bytes allocated by the whole process per frame after the warm-up (0 when the run was shorter).</summary>
    public double AllocBytesPerFrame
    {
        get
        {
            var measured = Frames - WarmupFrames;
            if (_allocAtWarmupEnd < 0 || measured <= 0) return 0;
            return (double)(_allocAtEnd - _allocAtWarmupEnd) / measured;
        }
    }

    public void BeginFrame() => _start = Stopwatch.GetTimestamp();

    public void EndFrame() => Record(Stopwatch.GetElapsedTime(_start).TotalMilliseconds);

    /// <summary>Counts one frame that took <paramref name="ms"/> milliseconds of simulation.</summary>
    public void Record(double ms)
    {
        ms = Math.Max(ms, 0);
        Frames++;
        _sumMs += ms;
        _histogram.Add(ms);
        if (Frames == WarmupFrames) _allocAtWarmupEnd = GC.GetTotalAllocatedBytes(true);
    }

    /// <summary>Takes the allocation reading at the end of the run.</summary>
    public void Finish() => _allocAtEnd = GC.GetTotalAllocatedBytes(true);

    public double Percentile(double fraction) => _histogram.Percentile(fraction);
}
