namespace Grinder.Game.Grinder;

/// <summary>The grinder's four upgradable attributes.</summary>
public enum UpgradeType
{
    SPEED = 0,
    DURABILITY = 1,
    SIZE = 2,
    INCOME = 3,
}
