namespace Grinder.Desktop.Tests.Audio;

/// <summary>
/// A window test that records the game's sound: skipped without a display or without a sound server to start,
/// unless CI is set (CI installs both, so there it must run).
/// </summary>
public sealed class AudioFactAttribute : FactAttribute
{
    public AudioFactAttribute()
    {
        var ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        Skip = WindowFactAttribute.SkipReason ?? (ci ? null : PulseCapture.MissingTools());
    }
}
