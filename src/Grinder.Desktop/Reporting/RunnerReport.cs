/*
 * Copies the frame timings and the engine's static count of caught exceptions into the caller's
 * report under fixed keys, so the hosts' reports share the same field names.
 */
using Grinder.Engine.Core;

namespace Grinder.Desktop.Reporting;

/// <summary>The report fields both hosts print.</summary>
public static class RunnerReport
{
    public static void AddCommon(RunReport report, FrameTimings timings)
    {
        report.Set("frames", timings.Frames);
        report.Set("sim_ms_mean", timings.MeanMs);
        report.Set("sim_ms_p99", timings.P99Ms);
        report.Set("alloc_bytes_per_frame", timings.AllocBytesPerFrame);
        report.Set("exceptions", EngineStats.ExceptionsCaught);
    }
}
