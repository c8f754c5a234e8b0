using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Grinder.Desktop.Window;

/// <summary>Sends Raylib's log lines to standard error (standard output carries the run report).</summary>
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
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            Console.Error.WriteLine("[raylib] " + message);
        }
        catch
        {
            // A log line must never take the game down.
        }
    }
}
