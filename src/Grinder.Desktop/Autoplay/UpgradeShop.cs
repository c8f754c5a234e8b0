using Grinder.Engine.Content;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.UI;
using Grinder.Engine.Storage;

namespace Grinder.Desktop.Autoplay;

/// <summary>Picks the cheapest upgrade the balance covers, among the menu's upgrade buttons that can be pressed.</summary>
public sealed class UpgradeShop
{
    private static readonly (UpgradeType Type, string Key)[] Upgrades =
    {
        (UpgradeType.SPEED, GlobalConsts.SandingSpeed),
        (UpgradeType.DURABILITY, GlobalConsts.SandingDurability),
        (UpgradeType.SIZE, GlobalConsts.SandingSize),
        (UpgradeType.INCOME, GlobalConsts.Income),
    };

    private readonly UpgradeCosts? _costs;

    public UpgradeShop(UpgradeCosts? costs) => _costs = costs;

    /// <summary>The shipped price list: the first <see cref="UpgradeCosts"/> asset of the content, or null.</summary>
    public static UpgradeCosts? FindCosts(ContentLibrary? content)
    {
        if (content == null) return null;
        foreach (var id in content.AssetIds)
        {
            if (content.GetAsset(id) is UpgradeCosts costs) return costs;
        }
        return null;
    }

    /// <summary>The button of the cheapest affordable upgrade (ties in the menu's order), or null when none is affordable.</summary>
    public Button? PickCheapest(MenuCanvasManager menu, double balance)
    {
        if (_costs == null) return null;
        Button? best = null;
        var bestPrice = int.MaxValue;
        for (var i = 0; i < Upgrades.Length; i++)
        {
            var (type, key) = Upgrades[i];
            var button = ButtonOf(menu, type);
            if (button == null || !button.Entity.ActiveInHierarchy) continue;
            var price = _costs.GetUpgradeCost(type, SavedValues.Preferences.GetInt(key, 0));
            if (price < 0 || price > balance || price >= bestPrice) continue;
            best = button;
            bestPrice = price;
        }
        return best;
    }

    private static Button? ButtonOf(MenuCanvasManager menu, UpgradeType type) => type switch
    {
        UpgradeType.SPEED => menu.speedUpgradeButton,
        UpgradeType.DURABILITY => menu.durabilityUpgradeButton,
        UpgradeType.SIZE => menu.sizeUpgradeButton,
        _ => menu.incomeUpgradeButton,
    };
}
