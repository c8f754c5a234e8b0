namespace Grinder.Desktop.Tests.PlayerBuild;

/// <summary>A test of the published linux-x64 build; skipped, with the reason, on other machines.</summary>
public sealed class PlayerBuildFactAttribute : FactAttribute
{
    public PlayerBuildFactAttribute(bool window = false) => Skip = PublishedBuild.SkipReason ?? (window ? WindowFactAttribute.SkipReason : null);
}
