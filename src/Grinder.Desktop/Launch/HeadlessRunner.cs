using Grinder.Desktop.Autoplay;
using Grinder.Desktop.Reporting;
using Grinder.Engine.Audio;
using Grinder.Engine.Core;

namespace Grinder.Desktop.Launch;

/// <summary>
/// Runs the game loop without a window or audio device, one fixed 1/60 s frame after another; scene builds
/// finish within their frame, so a run with a fixed seed plays the same on every machine.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(LaunchOptions options, RunReport report, StopRequest stop)
    {
        var timings = new FrameTimings();
        using var host = new HeadlessHost(1f / 60f, options.Seed) { SynchronousSceneBuilds = true };
        host.Runtime.RequireSystem<AudioSystem>().Backend = new RecordingAudioBackend();
        var bot = AutoplaySetup.Attach(host.Runtime, options, player: null);
        GameLauncher.Boot(host.Runtime, options, timings);
        while (!stop.Requested && (options.Frames == null || timings.Frames < options.Frames))
        {
            bot?.BeforeFrame();
            timings.BeginFrame();
            host.Step();
            timings.EndFrame();
            if (GameLauncher.IsRunOver(options)) break;
        }
        timings.Finish();
        RunnerReport.AddCommon(report, timings);
        GameLauncher.AddReportFields(report);
        return 0;
    }
}
