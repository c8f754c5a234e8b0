/*
 * Feeds FrameTimings known frame times and checks its count, mean and percentiles.
 */
using Grinder.Desktop.Reporting;

namespace Grinder.Desktop.Tests;

public class FrameTimingsTests
{
    [Fact]
    public void Record_Frames_GiveMeanAndP99()
    {
        var t = new FrameTimings();
        for (var i = 0; i < 99; i++) t.Record(1.0);
        t.Record(20.0);

        // The sum is 99 × 1 + 20 = 119 ms, so the mean is 1.19; one slow frame in 100 moves only
        // the maximum.
        Assert.Equal(100, t.Frames);
        Assert.Equal(1.19, t.MeanMs, 3);
        Assert.Equal(1.0, t.P99Ms, 1);
        Assert.Equal(20.0, t.Percentile(1.0), 1);
    }

    [Fact]
    public void NoFrames_ReportZeros()
    {
        var t = new FrameTimings();
        t.Finish();
        Assert.Equal((0.0, 0.0, 0.0), (t.MeanMs, t.P99Ms, t.AllocBytesPerFrame));
    }
}
