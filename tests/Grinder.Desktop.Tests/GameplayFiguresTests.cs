/*
 * Drives GameplayFigures with an invented clock, so which frames count can be worked out by hand.
 * SceneLoaded tells it which scene the next Record calls belong to, and each Record passes the
 * running time followed by that frame's measurements. Another test checks which renderer names
 * GlDriver takes for software.
 */
using Grinder.Desktop.Reporting;
using Grinder.Desktop.Window;

namespace Grinder.Desktop.Tests;

public class GameplayFiguresTests
{
    [Fact]
    public void Record_OnlyLevelFramesAfterTheFirstSecond_Count()
    {
        var f = new GameplayFigures();
        var t = 0.0;
        f.SceneLoaded("Main", t);
        for (var i = 0; i < 100; i++) f.Record(t += 0.001, 1.0, 0.5, 0.2, 0.1, 100);
        f.SceneLoaded("LoadScene", t);
        for (var i = 0; i < 100; i++) f.Record(t += 0.001, 1.0, 0.5, 0.2, 0.1, 200);
        // Neither the menu nor the loading scene may add frames, nor may their last arguments, 100
        // and 200, be taken as the first level frame.
        Assert.Equal((0, 0.0), (f.Frames, f.FirstLevelFrameMs));

        f.SceneLoaded("Level1", t);
        var levelStart = t;
        f.Record(t += 0.5, 500, 1, 1, 1, 1234);
        for (var i = 0; i < 200; i++) f.Record(t += 0.01, 10.0, 4.0, 2.0, 1.0, 9999);
        f.Record(t += 0.04, 40.0, 4.0, 2.0, 1.0, 9999);

        Assert.Equal(1234, f.FirstLevelFrameMs);
        // Frames from one second into the level: 151 of the 10 ms ones, then the 40 ms one.
        Assert.Equal(152, f.Frames);
        // The 152 counted frames span 151 intervals: t ends 0.5 + 2.0 + 0.04 = 2.54 s into the
        // level, 1.54 s after counting begins, which gives about 98 fps.
        Assert.Equal(151 / (t - (levelStart + 1.0)), f.FpsMean, 1);
        Assert.Equal(10.0, f.FrameP99Ms, 1);
        Assert.Equal(40.0, f.Percentile(1.0), 1);
        Assert.Equal((4.0, 2.0, 1.0), (Math.Round(f.Draw3dMs, 6), Math.Round(f.DrawUiMs, 6), Math.Round(f.SwapMs, 6)));
    }

    [Fact]
    public void NoLevelReached_ReportsZeros()
    {
        var f = new GameplayFigures();
        f.SceneLoaded("Main", 0);
        // Five seconds is past the warm-up, so only the scene keeps this frame out.
        f.Record(5, 1, 1, 1, 1, 1);
        var report = new RunReport();
        f.AddTo(report);

        Assert.Equal(0.0, report["render_fps_mean"]);
        Assert.Equal(0.0, report["frame_ms_p99"]);
        Assert.Equal(0.0, report["first_level_frame_ms"]);
    }

    /// <summary>
    /// The Radeon row mentions LLVM as llvmpipe does, so matching on LLVM alone would misjudge a
    /// hardware driver.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navy_flounder, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void IsSoftware_KnowsTheCpuRenderers(string renderer, bool software) =>
        Assert.Equal(software, GlDriver.IsSoftware(renderer));
}
