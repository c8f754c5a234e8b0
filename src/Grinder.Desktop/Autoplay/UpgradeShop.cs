using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Grinder;
using Grinder.Game.UI;

namespace Grinder.Desktop.Autoplay;

/// <summary>Picks the cheapest upgrade the balance covers, among the menu's upgrade buttons still shown, at the grinder's prices.</summary>
public static class UpgradeShop
{
    private static readonly UpgradeType[] Types = { UpgradeType.SPEED, UpgradeType.DURABILITY, UpgradeType.SIZE, UpgradeType.INCOME };

    /// <summary>The button of the cheapest affordable upgrade (ties in the menu's order), or null when none is affordable.</summary>
    public static Button? PickCheapest(MenuCanvasManager menu, double balance)
    {
        var grinder = Entity.FindFirstOfType<SandingAttributesController>();
        if (grinder?.Costs == null) return null;
        Button? best = null;
        var bestPrice = int.MaxValue;
        for (var i = 0; i < Types.Length; i++)
        {
            var button = ButtonOf(menu, Types[i]);
            if (button == null || !button.Entity.ActiveInHierarchy) continue;
            var price = grinder.NextCost(Types[i]);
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
