namespace Grinder.Engine.Core;

/// <summary>
/// Writes log lines to standard error, so standard output stays free for reports. Only the first line of a
/// message is written (a stack trace stays in the log file, see <see cref="FileLogSink"/>).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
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
