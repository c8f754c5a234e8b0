using Grinder.Engine.Core;
using Grinder.Engine.Storage;

namespace Grinder.Game.Persistence;

/// <summary>The sound and vibration switches (1 on, anything else off; missing = on), with a change event.</summary>
public static class PlayerSettingStore
{
    /// <summary>Raised on every set, also when the value did not change.</summary>
    public static event Action<SettingType>? OnSettingChange;

    public static bool IsSoundEnabled() => SavedValues.Preferences.GetInt(nameof(SettingType.IsSoundEnabled), 1) == 1;

    public static void SetSoundEnabled(bool enabled) => Set(SettingType.IsSoundEnabled, enabled);

    public static bool IsVibrationEnabled() => SavedValues.Preferences.GetInt(nameof(SettingType.IsVibrationEnabled), 1) == 1;

    public static void SetVibrationEnabled(bool enabled) => Set(SettingType.IsVibrationEnabled, enabled);

    private static void Set(SettingType setting, bool enabled)
    {
        SavedValues.Preferences.SetInt(setting.ToString(), enabled ? 1 : 0);
        OnSettingChange?.Invoke(setting);
    }
}
