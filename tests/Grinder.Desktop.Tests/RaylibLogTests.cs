/*
 * Checks that RaylibLog.ErrorsOnly quiets warnings on the calling thread alone. Two events force
 * the order: the worker enters its quiet section, the main thread logs a warning, and then the
 * worker logs a warning and an error before it leaves.
 */
using Grinder.Desktop.Window;
using Grinder.Engine.Core;
using Raylib_cs;

namespace Grinder.Desktop.Tests;

/// <summary>Raylib's lines in the game's log, and the quiet of one thread (the audio device opening beside the window).</summary>
public class RaylibLogTests
{
    [Fact]
    public void ErrorsOnly_DropsThatThreadsWarnings_WhileAnotherThreadKeepsItsOwn()
    {
        var sink = new RecordingLogSink();
        Log.SetSinks(sink);
        RaylibLog.Install(TraceLogLevel.Warning);
        try
        {
            using var quiet = new ManualResetEventSlim();
            using var othersDone = new ManualResetEventSlim();
            var worker = new Thread(() => RaylibLog.ErrorsOnly(() =>
            {
                quiet.Set();
                othersDone.Wait();
                Raylib.TraceLog(TraceLogLevel.Warning, "worker warning");
                Raylib.TraceLog(TraceLogLevel.Error, "worker error");
                return 0;
            }));
            worker.Start();
            // Without this wait the main warning could come before the quiet section and prove
            // nothing about it.
            quiet.Wait();
            Raylib.TraceLog(TraceLogLevel.Warning, "main warning");
            othersDone.Set();
            worker.Join();
            // Logged from the main thread after the join, to show that warnings still arrive once
            // the quiet section has ended.
            Raylib.TraceLog(TraceLogLevel.Warning, "worker thread done");

            var lines = sink.Lines.Select(l => (l.Level, l.Message)).ToList();
            Assert.Contains((LogLevel.Warning, "[raylib] main warning"), lines);
            Assert.Contains((LogLevel.Error, "[raylib] worker error"), lines);
            Assert.Contains((LogLevel.Warning, "[raylib] worker thread done"), lines);
            Assert.DoesNotContain(lines, l => l.Message.Contains("worker warning"));
        }
        finally
        {
            Log.Reset();
        }
    }
}
