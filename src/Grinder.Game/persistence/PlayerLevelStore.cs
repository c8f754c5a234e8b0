using System.Globalization;
using Grinder.Engine.Core;
using Grinder.Engine.Storage;

namespace Grinder.Game.Persistence;

/// <summary>The number of the level being played, counted from 1, in the preference store.</summary>
public static class PlayerLevelStore
{
    public const string CurrentLevelKey = "CurrentLevelInt";

    /// <summary>The saved level; a saved value below 1 is mended to 1 (with a warning) instead of being obeyed.</summary>
    public static int GetCurrentLevel()
    {
        var store = SavedValues.Preferences;
        var level = store.GetInt(CurrentLevelKey, 1);
        if (level >= 1) return level;
        Log.Warning($"Saved values: the saved level {level.ToString(CultureInfo.InvariantCulture)} is not a level; playing level 1.");
        store.SetInt(CurrentLevelKey, 1);
        return 1;
    }

    /// <summary>Moves on one level; the count stops at the largest integer instead of wrapping.</summary>
    public static void SetNextLevel()
    {
        var level = GetCurrentLevel();
        if (level < int.MaxValue) SavedValues.Preferences.SetInt(CurrentLevelKey, level + 1);
    }
}
