namespace Grinder.Desktop.Tests.Reporting;

/// <summary>A test that needs Chromium on PATH: skipped without it, unless CI is set (then it must run, and fails without it).</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (HeadlessChromium.Find() == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "chromium is not on PATH (apt-get install chromium)";
    }
}
