/*
 * Appends log lines under one lock and hands them back, in write order, as array copies.
 */
namespace Grinder.Engine.Core;

/// <summary>Keeps every line in memory; for tests.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly object _gate = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Copied so that a caller can enumerate the result while other threads write or clear.
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// <summary>
    /// The snapshot is taken when the property is read, not when enumerated; read it again for
    /// newer lines.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message);

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _lines.Add((level, message));
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
