namespace Grinder.Game.Persistence;

/// <summary>Names the store an operation uses.</summary>
public enum SaveSystemType
{
    SaveFile = 0,
    Preferences = 1,
}
