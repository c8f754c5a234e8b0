using Grinder.Desktop.Window;

namespace Grinder.Desktop.Tests;

/// <summary>A test that opens a window: skipped without a display, unless CI is set (then it must run, and fails without one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayProbe.IsAvailable() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "no display available (run under xvfb-run -a, or set DISPLAY)";
    }
}
