using Grinder.Desktop.Window;

namespace Grinder.Desktop.Tests;

/// <summary>A test that opens a window: skipped without a display, unless CI is set (then it must run, and fails without one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // Probed once: every probe is a connection, and a server that resets between clients may refuse one.
    private static readonly Lazy<bool> DisplayAvailable = new(DisplayProbe.IsAvailable);

    public WindowFactAttribute() => Skip = SkipReason;

    /// <summary>Why a window test is skipped here, or null when it runs (keeping the display open for the window tests).</summary>
    internal static string? SkipReason
    {
        get
        {
            DisplayConnection.KeepOpen();
            return !DisplayAvailable.Value && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))
                ? "no display available (run under xvfb-run -a, or set DISPLAY)"
                : null;
        }
    }
}
