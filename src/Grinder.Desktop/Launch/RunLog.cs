using Grinder.Engine.Core;

namespace Grinder.Desktop.Launch;

/// <summary>
/// The run's log file, <c>grinder.log</c> in the data folder, added to the log's sinks for the run; while it is
/// open, standard error shows only warnings and errors, and information lines go to the file alone.
/// </summary>
public sealed class RunLog : IDisposable
{
    public const string FileName = "grinder.log";

    private readonly FileLogSink? _sink;

    private RunLog(FileLogSink? sink) => _sink = sink;

    public static RunLog Open(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var sink = FileLogSink.Open(path, out var problem);
        if (sink == null) Log.Warning($"Log: cannot write '{path}' ({problem}); this run keeps no log file.");
        else Log.SetSinks(new ConsoleLogSink(LogLevel.Warning), sink);
        return new RunLog(sink);
    }

    /// <summary>Writes the detail to the file only (standard error gets its own short line); false, to serve as an exception filter.</summary>
    public bool KeepOnly(string detail)
    {
        _sink?.Write(LogLevel.Error, detail);
        return false;
    }

    public void Dispose()
    {
        if (_sink == null) return;
        Log.SetSinks(new ConsoleLogSink());
        _sink.Dispose();
    }
}
