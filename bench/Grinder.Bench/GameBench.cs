/*
 * Benchmarks the real game loop by letting a bot play it on a temporary data folder and timing
 * each simulated frame. Run points the static value store at that folder, and Autoplay boots a
 * headless host on it and steps it until the stored level exceeds the last one or the frame budget
 * is spent. The loop gathers time and allocation per frame, which Run prints as metrics. The store
 * is then closed and its files deleted before the two follow-up benchmarks reuse the folder.
 * Cleanup runs even when a stage throws.
 */
using System.Diagnostics;
using Grinder.Desktop;
using Grinder.Desktop.Autoplay;
using Grinder.Desktop.Launch;
using Grinder.Desktop.Reporting;
using Grinder.Engine.Core;
using Grinder.Engine.Storage;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;

namespace Grinder.Bench;

/// <summary>
/// Suite "game": the shipped game from a fresh installation, autoplayed headless at a fixed 1/60 s until
/// levels 1 to 5 are passed. Frame figures are the simulation (the engine's tick) only, never the bot;
/// allocation is what the main thread allocates per frame, mean over the whole run. Then the belt stress
/// scene (<see cref="BeltStress"/>), and the cost of recording (<see cref="RecordOverhead"/>).
/// </summary>
public sealed class GameBench : IBenchSuite
{
    private const int LastLevel = 5;
    /// <summary>
    /// Upper bound on the run, so that a bot stuck on a level cannot loop forever: 60 frames x 60
    /// seconds x 30 = 108000 frames, or 30 minutes of game time at 1/60 s.
    /// </summary>
    private const int FrameBudget = 60 * 60 * 30;

    public string Name => "game";

    public void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "grinder-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            SavedValues.Configure(data);
            var (timings, allocPerFrame, attempts) = Autoplay(data);
            Console.WriteLine($"# levels 1-{LastLevel}: {timings.Frames} frames, {attempts.Passed} passed, {attempts.Lost} lost, exceptions {EngineStats.ExceptionsCaught}");
            foreach (var a in attempts.Ended)
                Console.WriteLine($"#   level {a.Level} {a.Scene} {(a.Passed == true ? "passed" : "lost")} {a.Seconds:0.0} s earned {a.Earned:0.##} balance {a.Balance:0.##} sim {a.SimMsMean:0.000} ms");
            Metric.Print("game_frame_ms_mean", timings.MeanMs, "ms");
            Metric.Print("game_frame_ms_p99", timings.P99Ms, "ms");
            Metric.Print("game_alloc_bytes_per_frame", allocPerFrame, "bytes");
            // The autoplay's store is closed before its files are deleted, so its progress does
            // not carry over into the benchmarks that follow in the same folder.
            SavedValues.Close();
            SavedValues.DeleteStoreFiles();
            BeltBench.Print(data);
            RecordOverhead.Run(data);
        }
        finally
        {
            SavedValues.Close();
            Log.Reset();
            // An IOException while deleting is swallowed, so a file still in use leaves the folder
            // behind instead of failing a finished run.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static (FrameTimings Timings, double AllocPerFrame, LevelAttempts Attempts) Autoplay(string data)
    {
        var options = new LaunchOptions { Headless = true, Autoplay = true, Fresh = true, DataDir = data, Seed = 1 };
        using var host = new HeadlessHost(1f / 60f, options.Seed);
        // The bot is attached before Boot, and Attempts is read only after it. The bot and the
        // launcher share the same options, so both see the same seed and data folder.
        var bot = AutoplaySetup.Attach(host.Runtime, options, player: null)!;
        var timings = new FrameTimings();
        GameLauncher.Boot(host.Runtime, options, timings);
        var attempts = GameLauncher.Attempts!;
        long allocated = 0, playingAllocated = 0;
        var playingFrames = 0;
        var watch = new Stopwatch();
        while (PlayerLevelStore.GetCurrentLevel() <= LastLevel && timings.Frames < FrameBudget)
        {
            // The bot decides outside the measured window, which opens with the next line, so
            // neither its time nor its allocations reach the figures.
            bot.BeforeFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.Step();
            watch.Stop();
            // The byte count is taken before Record runs, so bookkeeping is not charged to the
            // frame.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            timings.Record(watch.Elapsed.TotalMilliseconds);
            // Frames outside play still count in the totals above and skip only the playing
            // tallies. The other share is found by subtraction: with 90000 of 100000 bytes in 600
            // of 1000 frames, play costs 150 bytes per frame and the rest 25.
            if (GameManager.Instance?.GameState != GameStates.GAME) continue;
            playingAllocated += bytes;
            playingFrames++;
        }
        Console.WriteLine($"# allocation: {(playingFrames == 0 ? 0 : (double)playingAllocated / playingFrames):0} bytes per frame while playing ({playingFrames} frames), {(timings.Frames == playingFrames ? 0 : (double)(allocated - playingAllocated) / (timings.Frames - playingFrames)):0} in menus, results and loading");
        if (PlayerLevelStore.GetCurrentLevel() <= LastLevel)
            Console.WriteLine($"# the bot did not pass level {PlayerLevelStore.GetCurrentLevel()} within {FrameBudget} frames");
        timings.Finish();
        return (timings, timings.Frames == 0 ? 0 : (double)allocated / timings.Frames, attempts);
    }
}
