using Grinder.Engine.Core;

namespace Grinder.Game.Grinder;

/// <summary>The price of the next upgrade by level: start cost plus level times rate. A price of exactly −1 marks the upgrade as fully bought.</summary>
public sealed class UpgradeCosts : DataAsset
{
    /// <summary>The price that marks an upgrade as fully bought.</summary>
    public const int MaxedMark = -1;

    [Min(-1)] public int startSpeedUpgradeCost;
    [Min(-1)] public int startDurabilityUpgradeCost;
    [Min(-1)] public int startIncomeUpgradeCost;
    [Min(-1)] public int startSizeUpgradeCost;
    public int speedUpgradeCostRate;
    public int durabilityUpgradeCostRate;
    public int incomeUpgradeCostRate;
    public int sizeUpgradeCostRate;

    /// <summary>The price of raising <paramref name="upgradeType"/> from level <paramref name="index"/> to the next; 0 for a value that is no member.</summary>
    public int GetUpgradeCost(UpgradeType upgradeType, int index) => upgradeType switch
    {
        UpgradeType.SPEED => unchecked(startSpeedUpgradeCost + index * speedUpgradeCostRate),
        UpgradeType.DURABILITY => unchecked(startDurabilityUpgradeCost + index * durabilityUpgradeCostRate),
        UpgradeType.SIZE => unchecked(startSizeUpgradeCost + index * sizeUpgradeCostRate),
        UpgradeType.INCOME => unchecked(startIncomeUpgradeCost + index * incomeUpgradeCostRate),
        _ => 0,
    };
}
