using Grinder.Desktop.Input;
using Grinder.Desktop.Replay;
using Grinder.Desktop.Reporting;
using Grinder.Engine.Audio;
using Grinder.Engine.Core;

namespace Grinder.Desktop.Launch;

/// <summary>
/// Runs the game loop without a window or audio device, one fixed 1/60 s frame after another (a replay's own
/// frame times when replaying); scene builds finish within their frame, so a run with a fixed seed plays the
/// same on every machine.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(LaunchOptions options, RunReport report, StopRequest stop, ReplayFile? replay = null)
    {
        var timings = new FrameTimings();
        using var host = new HeadlessHost(FrameTime, options.Seed) { SynchronousSceneBuilds = true };
        host.Runtime.RequireSystem<AudioSystem>().Backend = new RecordingAudioBackend();
        var mode = Determinism.Apply(host.Runtime, Determinism.IsWanted(options));
        using var input = InputChain.Compose(host.Runtime, options, window: null, replay, windowPace: false, FrameTime);
        var session = input.Replay;
        GameLauncher.Boot(host.Runtime, options, timings);
        while (!stop.Requested && (options.Frames == null || timings.Frames < options.Frames))
        {
            input.BeforeFrame();
            var dt = FrameTime;
            if (session != null && !session.BeforeFrame(ref dt)) break;
            host.FrameTime = dt;
            timings.BeginFrame();
            host.Step();
            timings.EndFrame();
            if (session is not { IsReplay: true } && GameLauncher.IsRunOver(options)) break;
        }
        timings.Finish();
        var code = session?.Finish(host.Runtime, Console.Out) ?? 0;
        RunnerReport.AddCommon(report, timings);
        report.Set("stepping", mode);
        GameLauncher.AddReportFields(report);
        return code;
    }
}
