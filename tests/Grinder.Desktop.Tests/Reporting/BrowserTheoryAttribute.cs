namespace Grinder.Desktop.Tests.Reporting;

/// <summary>A table of cases that needs Chromium on PATH, skipped or failed as <see cref="HeadlessChromium.SkipReason"/> says.</summary>
public sealed class BrowserTheoryAttribute : TheoryAttribute
{
    public BrowserTheoryAttribute()
    {
        Skip = HeadlessChromium.SkipReason();
    }
}
