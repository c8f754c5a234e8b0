/*
 * Checks the upgrade arithmetic without a running game. Speed, durability and income grow in a
 * straight line from a start value, size is read from a table by level, and a price is start plus
 * level times rate. A negative price marks the end of the line, from which MaxLevel works out the
 * highest level, capped by levelLimit.
 */
using Grinder.Game.Grinder;

namespace Grinder.Game.Tests.Grinder;

public class UpgradeDataTests
{
    private static SandingAttributes Attributes() => new()
    {
        sizeList = new List<int> { 1, 2, 4 },
        rotationStartSpeed = 100f,
        rotationSpeedIncreaseRate = 20f,
        startDurability = 50f,
        durabilityIncreaseRate = 5f,
        startIncome = 1f,
        incomeIncreaseRate = 0.25f,
    };

    [Fact]
    public void Attributes_LevelZeroIsStart_LinesGrowWithLevel()
    {
        var a = Attributes();
        Assert.Equal((100f, 50f, 1f, 1), (a.GetCurrentSpeed(0), a.GetCurrentDurability(0), a.GetCurrentIncome(0), a.GetCurrentSize(0)));
        // Three levels give 100 + 3 * 20 = 160, 50 + 3 * 5 = 65 and 1 + 3 * 0.25 = 1.75; size has
        // no rate and takes entry 2 of the table.
        Assert.Equal(160f, a.GetCurrentSpeed(3));
        Assert.Equal(65f, a.GetCurrentDurability(3));
        Assert.Equal(1.75f, a.GetCurrentIncome(3));
        Assert.Equal(4, a.GetCurrentSize(2));
    }

    [Fact]
    public void Size_OutsideTheTable_IsRefused()
    {
        // Three entries allow levels 0 to 2. The lookup throws outside them and does not clamp, so
        // callers must keep the level in range.
        var a = Attributes();
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetCurrentSize(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetCurrentSize(-1));
    }

    /// <summary>
    /// Nothing is cut off at zero: 9 - 5 * 2 = -1, and at level 3 the result is -6.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.SPEED, 50, 25, 2, 100)]
    [InlineData(UpgradeType.DURABILITY, 40, 10, 0, 40)]
    [InlineData(UpgradeType.SIZE, -1, 0, 7, -1)]
    [InlineData(UpgradeType.INCOME, 9, -5, 2, -1)]
    [InlineData(UpgradeType.INCOME, 9, -5, 3, -6)]
    public void Cost_IsStartPlusLevelTimesRate(UpgradeType type, int start, int rate, int level, int expected)
    {
        var costs = new UpgradeCosts();
        switch (type)
        {
            case UpgradeType.SPEED: costs.startSpeedUpgradeCost = start; costs.speedUpgradeCostRate = rate; break;
            case UpgradeType.DURABILITY: costs.startDurabilityUpgradeCost = start; costs.durabilityUpgradeCostRate = rate; break;
            case UpgradeType.SIZE: costs.startSizeUpgradeCost = start; costs.sizeUpgradeCostRate = rate; break;
            case UpgradeType.INCOME: costs.startIncomeUpgradeCost = start; costs.incomeUpgradeCostRate = rate; break;
        }
        Assert.Equal(expected, costs.GetUpgradeCost(type, level));
    }

    [Fact]
    public void Cost_OfNoMember_IsZero()
    {
        Assert.Equal(0, new UpgradeCosts { startSpeedUpgradeCost = 5 }.GetUpgradeCost((UpgradeType)4, 1));
    }

    [Theory]
    [InlineData(50, 35, 1000, 1000)]
    [InlineData(50, 35, int.MaxValue, (int.MaxValue - 50) / 35)] // the last price that fits 32 bits
    [InlineData(5, 0, 300, 300)]
    [InlineData(-1, 0, 1000, 0)]
    [InlineData(9, -5, 1000, 2)] // 9, 4, -1
    [InlineData(10, -3, 1000, 4)] // 10, 7, 4, 1, then no price: maxed
    [InlineData(0, -1, 1000, 1)]
    [InlineData(-1, 5, 1000, 1000)] // -1 at level 0 marks it maxed already
    public void MaxLevel_EndsWhereThePriceLineEnds_AndNeverPastTheLimit(int start, int rate, int limit, int expected)
    {
        // The result is the first level with a negative price, or the limit if that comes earlier.
        // 0 is still a price, so start 0 with rate -1 ends at 1. With start 50 and rate 35, level
        // 61356674 costs 2147483640 and one more step would overflow, so the line ends there.
        var costs = new UpgradeCosts { startSpeedUpgradeCost = start, speedUpgradeCostRate = rate, levelLimit = limit };

        Assert.Equal(expected, costs.MaxLevel(UpgradeType.SPEED));
    }
}
