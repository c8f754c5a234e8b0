using Grinder.Engine.Core;

namespace Grinder.Game.Grinder;

/// <summary>
/// The price of the next upgrade by level: start cost plus level times rate. A price of exactly −1 marks the
/// upgrade as fully bought. A level can never pass <see cref="MaxLevel"/>: the level whose price is the mark
/// (a falling line), the last whose price fits the 32-bit range (a rising one), and never <see cref="levelLimit"/>.
/// </summary>
public sealed class UpgradeCosts : DataAsset
{
    /// <summary>The price that marks an upgrade as fully bought.</summary>
    public const int MaxedMark = -1;

    private const string MaxedMeaning = "marks the upgrade as fully bought; a price is 0 or more";

    [Min(-1, Meaning = MaxedMeaning)] public int startSpeedUpgradeCost;
    [Min(-1, Meaning = MaxedMeaning)] public int startDurabilityUpgradeCost;
    [Min(-1, Meaning = MaxedMeaning)] public int startIncomeUpgradeCost;
    [Min(-1, Meaning = MaxedMeaning)] public int startSizeUpgradeCost;
    public int speedUpgradeCostRate;
    public int durabilityUpgradeCostRate;
    public int incomeUpgradeCostRate;
    public int sizeUpgradeCostRate;

    /// <summary>The highest level any upgrade reaches; at it the upgrade counts as fully bought.</summary>
    [Min(1)] public int levelLimit = 1000;

    /// <summary>The price of raising <paramref name="upgradeType"/> from level <paramref name="index"/> to the next; 0 for a value that is no member.</summary>
    public int GetUpgradeCost(UpgradeType upgradeType, int index)
    {
        var (start, rate) = Line(upgradeType);
        return unchecked(start + index * rate);
    }

    /// <summary>The highest level <paramref name="upgradeType"/> can hold; there its price counts as the mark.</summary>
    public int MaxLevel(UpgradeType upgradeType)
    {
        var (start, rate) = Line(upgradeType);
        long last = rate switch
        {
            0 => start == MaxedMark ? 0 : levelLimit,
            > 0 => ((long)int.MaxValue - start) / rate,
            // The first level whose price is at or below the mark.
            _ => start <= MaxedMark ? 0 : ((long)start - MaxedMark + -(long)rate - 1) / -(long)rate,
        };
        return (int)Math.Clamp(last, 0, Math.Max(levelLimit, 0));
    }

    private (int Start, int Rate) Line(UpgradeType upgradeType) => upgradeType switch
    {
        UpgradeType.SPEED => (startSpeedUpgradeCost, speedUpgradeCostRate),
        UpgradeType.DURABILITY => (startDurabilityUpgradeCost, durabilityUpgradeCostRate),
        UpgradeType.SIZE => (startSizeUpgradeCost, sizeUpgradeCostRate),
        UpgradeType.INCOME => (startIncomeUpgradeCost, incomeUpgradeCostRate),
        _ => (0, 0),
    };
}
