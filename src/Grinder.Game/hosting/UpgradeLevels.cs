using Grinder.Game.Grinder;

namespace Grinder.Game.Hosting;

/// <summary>The four saved upgrade levels at one moment.</summary>
public readonly record struct UpgradeLevels(int Speed, int Durability, int Size, int Income)
{
    /// <summary>The level of one upgrade.</summary>
    public int Of(UpgradeType type) => type switch
    {
        UpgradeType.SPEED => Speed,
        UpgradeType.DURABILITY => Durability,
        UpgradeType.SIZE => Size,
        _ => Income,
    };
}
