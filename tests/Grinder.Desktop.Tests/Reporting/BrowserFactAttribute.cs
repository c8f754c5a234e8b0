namespace Grinder.Desktop.Tests.Reporting;

/// <summary>A test that needs Chromium on PATH: skipped without it, unless CI is set (then it must run, and fails without it).</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        Skip = HeadlessChromium.SkipReason();
    }
}
