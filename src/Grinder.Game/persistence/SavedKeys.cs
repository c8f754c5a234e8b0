using System.Globalization;
using Grinder.Engine.Core;
using Grinder.Engine.Storage;
using Grinder.Game.Flow;

namespace Grinder.Game.Persistence;

/// <summary>
/// The keys the game saves values under. A value under any other key (an empty one too) is left in its
/// file untouched and unused, with a warning at start; a new saved value adds its key here.
/// </summary>
public static class SavedKeys
{
    // The game's own keys, and those a host declares for itself (the window's placement, say).
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        PlayerLevelStore.CurrentLevelKey,
        GlobalConsts.CurrentCurrencyKey,
        GlobalConsts.SandingSpeed,
        GlobalConsts.SandingDurability,
        GlobalConsts.SandingSize,
        GlobalConsts.Income,
        GlobalConsts.CheckPoint,
        GlobalConsts.CheckPointMeter,
        GlobalConsts.SwipeObjectTutorial,
        nameof(SettingType.IsSoundEnabled),
        nameof(SettingType.IsVibrationEnabled),
    };

    /// <summary>Keys a host keeps in the game's stores for itself (the window's placement, say): not warned about.</summary>
    public static void AcceptHostKeys(params string[] keys)
    {
        lock (Known)
        {
            foreach (var key in keys) Known.Add(key);
        }
    }

    private static bool IsKnown(string key)
    {
        lock (Known) return Known.Contains(key);
    }

    /// <summary>One warning line for each value of either store under a key neither the game nor its host uses.</summary>
    public static void WarnAboutStrangeKeys()
    {
        Warn(SavedValues.Preferences);
        Warn(SavedValues.SaveFile);
    }

    private static void Warn(KeyValueStore store)
    {
        var entries = store.ReadAll();
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (IsKnown(entry.Key)) continue;
            var value = entry.IsFloat ? entry.FloatValue.ToString("R", CultureInfo.InvariantCulture) : entry.IntValue.ToString(CultureInfo.InvariantCulture);
            var key = entry.Key.Length == 0 ? "an empty key" : $"the key '{entry.Key}'";
            Log.Warning($"Saved values: '{store.FilePath}' holds {value} under {key}, which the game does not use; it is ignored.");
        }
    }
}
