namespace Grinder.Game.Persistence;

/// <summary>The two switches; the member names are also their preference keys.</summary>
public enum SettingType
{
    IsSoundEnabled = 0,
    IsVibrationEnabled = 1,
}
