namespace Grinder.Desktop.Tests.PlayerBuild;

/// <summary>A test of the published linux-x64 build; skipped, with the reason, on other machines.</summary>
public sealed class PlayerBuildFactAttribute : FactAttribute
{
    /// <param name="window">The test opens the window and watches it with xdotool.</param>
    public PlayerBuildFactAttribute(bool window = false) =>
        Skip = PublishedBuild.SkipReason ?? (window ? WindowFactAttribute.SkipReason ?? XdotoolSkipReason : null);

    private static string? XdotoolSkipReason =>
        PlainXvfb.FindOnPath("xdotool") == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")) ? "xdotool is not installed (.ci/run installs it)" : null;
}
