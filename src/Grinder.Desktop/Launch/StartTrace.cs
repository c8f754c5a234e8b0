using System.Diagnostics;
using System.Globalization;

namespace Grinder.Desktop.Launch;

/// <summary>
/// With <c>GRINDER_START_TRACE=1</c> in the environment, writes a line to standard error at each step of the
/// start ("start-trace MS THREAD STEP", milliseconds since the process started), so the path to the first
/// frame can be read from a real run. Without it, a step costs one test of a flag.
/// </summary>
public static class StartTrace
{
    public const string EnvironmentVariable = "GRINDER_START_TRACE";

    private static readonly bool Enabled = Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";
    private static readonly DateTime ProcessStart = Enabled ? Process.GetCurrentProcess().StartTime : default;

    /// <summary>Notes that <paramref name="step"/> is done.</summary>
    public static void Mark(string step)
    {
        if (!Enabled) return;
        var ms = (DateTime.Now - ProcessStart).TotalMilliseconds;
        Console.Error.WriteLine($"start-trace {ms.ToString("0.0", CultureInfo.InvariantCulture)} {Environment.CurrentManagedThreadId} {step}");
    }
}
