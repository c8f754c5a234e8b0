namespace Grinder.Game.Persistence;

/// <summary>The player's skin: there is one skin and no saved choice.</summary>
public static class PlayerSkinStore
{
    public static int GetCurrentPlayerSkinId() => 0;
}
