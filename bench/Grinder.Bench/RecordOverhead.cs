/*
 * Measures what recording a replay adds to a headless autoplayed frame, and how large replays of
 * 36,000 frames become. Run alternates plain and recorded games through MeanFrameMs and keeps the
 * lowest mean of each kind. Both game-playing methods keep one order: configure and clear the
 * saved values, create the host, apply determinism, attach the bot, start the session, boot, step,
 * finish the session, close the saved values. MeanFrameMs hands its capture time back through a
 * static field, so runs must not overlap.
 */
using System.Diagnostics;
using Grinder.Desktop;
using Grinder.Desktop.Autoplay;
using Grinder.Desktop.Launch;
using Grinder.Desktop.Replay;
using Grinder.Engine.Core;
using Grinder.Engine.Storage;

namespace Grinder.Bench;

/// <summary>
/// The cost of <c>--record</c>: the autoplayed game from a fresh installation, headless and deterministic,
/// run alternately without and with recording for the same frames; a frame is the input capture plus the
/// engine's tick. The best mean of each kind is compared, so one noisy run does not decide.
/// </summary>
public static class RecordOverhead
{
    private const int Frames = 12_000;
    private const int Pairs = 3;

    /// <summary>
    /// Mean microseconds a frame spent in the session's BeforeFrame during the latest MeanFrameMs
    /// call.
    /// </summary>
    private static double _lastCaptureUs;

    public static void Run(string data)
    {
        var plain = double.MaxValue;
        var recorded = double.MaxValue;
        long bytes = 0;
        var capture = double.MaxValue;
        for (var i = 0; i < Pairs; i++)
        {
            plain = Math.Min(plain, MeanFrameMs(data, null));
            var file = Path.Combine(data, "bench.grr");
            recorded = Math.Min(recorded, MeanFrameMs(data, file));
            // Read straight after the recorded run, because the next plain run overwrites the
            // field with little more than the cost of a null check.
            capture = Math.Min(capture, _lastCaptureUs);
            bytes = new FileInfo(file).Length;
        }
        Console.WriteLine($"# record overhead: {Frames} frames, best of {Pairs}: {plain:0.0000} ms plain, {recorded:0.0000} ms recorded (capture {capture:0.000} µs a frame), replay {bytes} bytes");
        Metric.Print("record_overhead_ratio", recorded / plain, "x");
        Metric.Print("replay_bytes_10min_autoplay", TenMinutes(data), "bytes");
        Metric.Print("replay_bytes_10min_window_worst", TenMinutesOfChangingInput(), "bytes");
    }

    private static double MeanFrameMs(string data, string? record)
    {
        var options = new LaunchOptions { Headless = true, Autoplay = true, Fresh = true, DataDir = data, Seed = 1, Record = record };
        SavedValues.Configure(data);
        // Values left by the previous run would give this one a different start, and the two kinds
        // would no longer be comparable.
        SavedValues.DeleteStoreFiles();
        using var host = new HeadlessHost(HeadlessRunner.FrameTime, options.Seed);
        Determinism.Apply(host.Runtime, deterministic: true);
        var bot = AutoplaySetup.Attach(host.Runtime, options, player: null)!;
        using var session = ReplaySession.Start(host.Runtime, options, null, windowPace: false, HeadlessRunner.FrameTime);
        GameLauncher.Boot(host.Runtime, options);
        var total = 0L;
        var capture = 0L;
        for (var f = 0; f < Frames; f++)
        {
            // The bot acts before the clock starts, so its decisions are in neither kind's frame
            // time.
            bot.BeforeFrame();
            var start = Stopwatch.GetTimestamp();
            // BeforeFrame takes the frame time by reference, so it gets a new copy each frame;
            // host.Step is not given the result.
            var dt = HeadlessRunner.FrameTime;
            session?.BeforeFrame(ref dt);
            var captured = Stopwatch.GetTimestamp();
            host.Step();
            var end = Stopwatch.GetTimestamp();
            total += end - start;
            capture += captured - start;
        }
        // With a 10 MHz stopwatch, 120,000 ticks over 12,000 frames are 10 ticks a frame, which
        // gives 1 µs.
        _lastCaptureUs = capture * 1e6 / Stopwatch.Frequency / Frames;
        // Outside the timed loop, so the cost of closing the replay is not part of the mean.
        session?.Finish(host.Runtime, TextWriter.Null);
        SavedValues.Close();
        return total * 1e3 / Stopwatch.Frequency / Frames;
    }

    /// <summary>Ten minutes (36,000 frames) of the autoplayed game, recorded.</summary>
    private static long TenMinutes(string data)
    {
        var file = Path.Combine(data, "ten.grr");
        var options = new LaunchOptions { Headless = true, Autoplay = true, Fresh = true, DataDir = data, Seed = 1, Record = file };
        SavedValues.Configure(data);
        SavedValues.DeleteStoreFiles();
        // The block disposes the session and the host before the file's length is read below.
        using (var host = new HeadlessHost(HeadlessRunner.FrameTime, options.Seed))
        {
            Determinism.Apply(host.Runtime, deterministic: true);
            var bot = AutoplaySetup.Attach(host.Runtime, options, player: null)!;
            using var session = ReplaySession.Start(host.Runtime, options, null, windowPace: false, HeadlessRunner.FrameTime)!;
            GameLauncher.Boot(host.Runtime, options);
            for (var f = 0; f < 36_000; f++)
            {
                bot.BeforeFrame();
                var dt = HeadlessRunner.FrameTime;
                session.BeforeFrame(ref dt);
                host.Step();
            }
            session.Finish(host.Runtime, TextWriter.Null);
        }
        SavedValues.Close();
        return new FileInfo(file).Length;
    }

    /// <summary>A window recording's worst case: every one of 36,000 frames has its own frame time and pointer position, the button changes every 20 frames.</summary>
    private static long TenMinutesOfChangingInput()
    {
        var stream = new MemoryStream();
        var header = new ReplayHeader(BuildVersion.Current, 1, WindowPace: true, 1f / 60f, null, Array.Empty<SavedValue>());
        var writer = new ReplayWriter(stream, header);
        // The fixed seed makes the input, and so the byte count, repeatable between runs.
        var random = new Random(1);
        for (var f = 0; f < 36_000; f++)
        {
            // Buttons is 0 for frames 0 to 19, 1 for 20 to 39, then 0 again; the frame time varies
            // from about 16.7 to 18.7 ms.
            var frame = new InputFrame
            {
                Pointer = new System.Numerics.Vector2(random.NextSingle() * 540, random.NextSingle() * 960),
                Buttons = (byte)(f / 20 % 2),
                FrameTime = 1f / 60f + random.NextSingle() * 0.002f,
            };
            writer.Write(frame);
        }
        writer.Finish(new ReplayTrailer(36_000, "GAME", Array.Empty<SavedValue>(), 0));
        // The writer has to leave the stream open, because Length throws on a closed MemoryStream.
        return stream.Length;
    }
}
