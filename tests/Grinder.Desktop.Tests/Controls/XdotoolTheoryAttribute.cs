namespace Grinder.Desktop.Tests.Controls;

/// <summary>A window test driven by xdotool: skipped without a display or without xdotool, unless CI is set (then both must be there).</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute() =>
        Skip = WindowFactAttribute.SkipReason
            ?? (PlainXvfb.FindOnPath("xdotool") == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")) ? "xdotool is not installed (.ci/run installs it)" : null);
}
