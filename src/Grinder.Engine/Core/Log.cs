namespace Grinder.Engine.Core;

/// <summary>
/// The engine's logger: information, warning and error lines, a global switch for the information lines
/// (<see cref="Enabled"/>) and a list of sinks. Warnings and errors always reach the sinks.
/// Thread-safe; sinks are called on the logging thread.
/// </summary>
public static class Log
{
    private static volatile ILogSink[] _sinks = { new ConsoleLogSink() };

    /// <summary>Global switch for chatter: when false information lines are dropped; warnings and errors still pass.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled && level == LogLevel.Info) return;
        var sinks = _sinks;
        for (var i = 0; i < sinks.Length; i++) sinks[i].Write(level, message);
    }

    /// <summary>Replaces all sinks.</summary>
    public static void SetSinks(params ILogSink[] sinks) => _sinks = sinks.ToArray();

    public static void AddSink(ILogSink sink) => _sinks = _sinks.Append(sink).ToArray();

    public static void RemoveSink(ILogSink sink) => _sinks = _sinks.Where(s => s != sink).ToArray();

    /// <summary>Switches the log on and restores the console sink; part of a fresh game.</summary>
    public static void Reset()
    {
        Enabled = true;
        _sinks = new ILogSink[] { new ConsoleLogSink() };
    }
}
