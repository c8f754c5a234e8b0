namespace Grinder.Engine.Core;

/// <summary>Receives every log line that passes the global switch (all warnings and errors). Called on the thread that logs.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
