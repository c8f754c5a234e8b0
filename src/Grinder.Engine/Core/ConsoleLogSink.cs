namespace Grinder.Engine.Core;

/// <summary>
/// Writes log lines to standard error, so standard output stays free for reports. Only the first line of a
/// message is written (a stack trace stays in the log file, see <see cref="FileLogSink"/>). Lines below
/// <see cref="Minimum"/> are left to the other sinks: a run with a log file keeps its information lines there.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public ConsoleLogSink(LogLevel minimum = LogLevel.Info) => Minimum = minimum;

    public LogLevel Minimum { get; }

    public void Write(LogLevel level, string message)
    {
        if (level < Minimum) return;
        var prefix = level switch
        {
            LogLevel.Error => "[error] ",
            LogLevel.Warning => "[warn] ",
            _ => "[info] ",
        };
        var end = message.IndexOf('\n');
        Console.Error.WriteLine(prefix + (end < 0 ? message : message[..end].TrimEnd('\r')));
    }
}
