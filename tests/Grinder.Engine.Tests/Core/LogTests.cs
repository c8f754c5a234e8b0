/*
 * Checks the log switch and the console and file sinks. The constructor installs a recording sink
 * and Dispose resets the static Log, and xUnit builds a new instance for each test, so every test
 * starts from the same setup. The file tests open FileLogSink directly on paths in a temporary
 * folder.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Tests.Storage;

namespace Grinder.Engine.Tests.Core;

[Collection("Engine statics")]
public sealed class LogTests : IDisposable
{
    private readonly RecordingLogSink _sink = new();
    private readonly TempFolder _folder = new();

    public LogTests() => Log.SetSinks(_sink);

    public void Dispose()
    {
        Log.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void SwitchedOff_DropsInformation_KeepsWarningsAndErrors()
    {
        Log.Enabled = false;

        Log.Info("chatter");
        Log.Warning("a warning");
        Log.Error("an error");

        Assert.Equal(new[] { (LogLevel.Warning, "a warning"), (LogLevel.Error, "an error") }, _sink.Lines);
    }

    [Fact]
    public void Console_ShowsTheFirstLineOfAMessageOnly()
    {
        // Console.Error belongs to the whole process, so it is put back in the finally block.
        var previous = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            new ConsoleLogSink().Write(LogLevel.Error, "Spawner.Update on 'Belt' threw X: boom\n   at Spawner.Update()\n   at Frame()");
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal("[error] Spawner.Update on 'Belt' threw X: boom" + Environment.NewLine, captured.ToString());
    }

    [Fact]
    public void File_KeepsTheDetailOfTheLastFewRuns()
    {
        var path = _folder.PathOf("grinder.log");
        for (var run = 1; run <= FileLogSink.KeptRuns + 2; run++)
        {
            // Each Open begins a new run, and disposing the sink at the end of the pass closes the
            // file before the next Open.
            using var file = FileLogSink.Open(path, out _)!;
            file.Write(LogLevel.Error, $"fault of run {run}\n   at Somewhere()");
        }

        var text = File.ReadAllText(path);
        // Splitting on the header yields one piece more than there are headers. Two runs too many
        // were written, so runs 1 and 2 drop out and run 3 is the oldest kept; with five kept runs
        // the last is run 7.
        Assert.Equal(FileLogSink.KeptRuns, text.Split(FileLogSink.RunHeader).Length - 1);
        Assert.DoesNotContain("fault of run 2\n", text);
        Assert.Contains("fault of run 3\n   at Somewhere()", text);
        Assert.Contains("[error] fault of run 7", text);
    }

    [Fact]
    public void File_StopsARunAtItsSizeLimit()
    {
        var path = _folder.PathOf("grinder.log");
        using (var file = FileLogSink.Open(path, out _)!)
        {
            var line = new string('x', 1000);
            // Writes about 1 MB of text. The range below leaves room above the limit for a last
            // line and the notice.
            for (var i = 0; i < 1000; i++) file.Write(LogLevel.Error, line);
        }

        Assert.InRange(new FileInfo(path).Length, FileLogSink.MaxRunBytes / 2, FileLogSink.MaxRunBytes + 2000);
        Assert.Contains("size limit", File.ReadAllText(path));
    }

    [Fact]
    public void File_InAFolderThatCannotBeWritten_SaysWhy()
    {
        // A plain file standing where a folder is needed makes the path impossible to open, with
        // no need to change permissions.
        var blocker = _folder.PathOf("blocker");
        File.WriteAllText(blocker, "");

        Assert.Null(FileLogSink.Open(Path.Combine(blocker, "grinder.log"), out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
