using Grinder.Desktop.Window;

namespace Grinder.Desktop.Tests;

/// <summary>A test that opens a window: skipped without a display, unless CI is set (then it must run, and fails without one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // Probed once: every probe is a connection, and a server that resets between clients may refuse one.
    private static readonly Lazy<bool> DisplayAvailable = new(DisplayProbe.IsAvailable);

    public WindowFactAttribute()
    {
        DisplayConnection.KeepOpen();
        if (!DisplayAvailable.Value && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "no display available (run under xvfb-run -a, or set DISPLAY)";
    }
}
