using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grinder.Engine.Core;
using Raylib_cs;

namespace Grinder.Desktop.Window;

/// <summary>Sends Raylib's log lines to the game's log (standard error and the log file; standard output carries the run report).</summary>
public static unsafe class RaylibLog
{
    [ThreadStatic]
    private static bool _errorsOnly;

    public static void Install(TraceLogLevel level)
    {
        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>
    /// Runs <paramref name="work"/> with Raylib's lines below errors dropped, for the calling thread only: the
    /// others keep their warnings (Raylib's own level is one for the whole process).
    /// </summary>
    public static T ErrorsOnly<T>(Func<T> work)
    {
        _errorsOnly = true;
        try
        {
            return work();
        }
        finally
        {
            _errorsOnly = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var kind = (TraceLogLevel)level;
            if (_errorsOnly && kind < TraceLogLevel.Error) return;
            var message = "[raylib] " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            Log.Write(kind >= TraceLogLevel.Error ? LogLevel.Error : kind == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info, message);
        }
        catch
        {
            // A log line must never take the game down.
        }
    }
}
