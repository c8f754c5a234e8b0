using Grinder.Game.Flow;

namespace Grinder.Game.Tests;

/// <summary>The shipped content folder, copied next to the tests.</summary>
public static class GameContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Boots the shipped game in the kit's runtime.</summary>
    public static void Boot(GameTestKit kit, string? testScene = null)
    {
        var library = GameStartup.OpenContent(Root);
        GameStartup.Boot(kit.Runtime, library, kit.DataFolder, testScene);
    }
}
