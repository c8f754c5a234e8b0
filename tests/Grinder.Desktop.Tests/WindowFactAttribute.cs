using Grinder.Desktop.Window;

namespace Grinder.Desktop.Tests;

/// <summary>
/// A test that opens a window: skipped without a display, or without one of the programs it names (looked up on
/// PATH), unless CI is set (then it must run, and fails without them: .ci/run installs them).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // Probed once: every probe is a connection, and a server that resets between clients may refuse one.
    private static readonly Lazy<bool> DisplayAvailable = new(DisplayProbe.IsAvailable);

    public WindowFactAttribute(params string[] programs) => Skip = SkipReason ?? MissingProgram(programs);

    /// <summary>Why a test that runs these programs is skipped here, or null when it runs.</summary>
    internal static string? MissingProgram(string[] programs)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) return null;
        foreach (var program in programs)
        {
            if (PlainXvfb.FindOnPath(program) == null) return $"{program} is not installed (.ci/run installs it)";
        }
        return null;
    }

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
