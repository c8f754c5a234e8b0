using System.Globalization;
using Grinder.Engine.Core;
using Grinder.Game.Persistence;

namespace Grinder.Game.Grinder;

/// <summary>Reads a saved upgrade level within its table: a level below 0 or past the last is mended (saved) with a warning.</summary>
public static class UpgradeLevel
{
    public static int Read(string key, int maxLevel)
    {
        var save = SaveManager.Instance!;
        var level = save.GetInt(key, 0, SaveSystemType.Preferences);
        if (level >= 0 && level <= maxLevel) return level;
        var mended = Math.Clamp(level, 0, Math.Max(maxLevel, 0));
        Log.Warning($"Saved values: the upgrade level '{key}' = {level.ToString(CultureInfo.InvariantCulture)} is outside its table (0 to {maxLevel.ToString(CultureInfo.InvariantCulture)}); it is saved as {mended.ToString(CultureInfo.InvariantCulture)}.");
        save.SetInt(key, mended, SaveSystemType.Preferences);
        return mended;
    }
}
