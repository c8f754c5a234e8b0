namespace Grinder.Engine.Tests;

/// <summary>A table of cases of behaviour only Linux has: skipped, with its reason, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
    }
}
