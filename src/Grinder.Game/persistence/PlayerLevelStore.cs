using Grinder.Engine.Storage;

namespace Grinder.Game.Persistence;

/// <summary>The number of the level being played, counted from 1, in the preference store.</summary>
public static class PlayerLevelStore
{
    private const string CurrentLevelKey = "CurrentLevelInt";

    public static int GetCurrentLevel() => SavedValues.Preferences.GetInt(CurrentLevelKey, 1);

    public static void SetNextLevel() => SavedValues.Preferences.SetInt(CurrentLevelKey, GetCurrentLevel() + 1);
}
