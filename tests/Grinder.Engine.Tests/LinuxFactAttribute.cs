namespace Grinder.Engine.Tests;

/// <summary>A test of behaviour only Linux has (named pipes made by mkfifo): skipped, with its reason, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
    }
}
