namespace Grinder.Desktop.Tests;

/// <summary>A table of cases only Linux has (named pipes made by mkfifo, /dev/zero, /dev/full): skipped, with its reason, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
    }
}
