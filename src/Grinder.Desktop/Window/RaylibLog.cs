using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grinder.Engine.Core;
using Raylib_cs;

namespace Grinder.Desktop.Window;

/// <summary>Sends Raylib's log lines to the game's log (standard error and the log file; standard output carries the run report).</summary>
public static unsafe class RaylibLog
{
    public static void Install(TraceLogLevel level)
    {
        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "[raylib] " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var kind = (TraceLogLevel)level;
            Log.Write(kind >= TraceLogLevel.Error ? LogLevel.Error : kind == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info, message);
        }
        catch
        {
            // A log line must never take the game down.
        }
    }
}
