using Grinder.Engine.UI;
using Grinder.Game.Grinder;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Autoplay;

/// <summary>Picks the cheapest upgrade the balance covers, among the menu's upgrade buttons still shown, at the grinder's prices.</summary>
public static class UpgradeShop
{
    private static readonly (UpgradeType Type, HostButton Button)[] Upgrades =
    {
        (UpgradeType.SPEED, HostButton.SpeedUpgrade),
        (UpgradeType.DURABILITY, HostButton.DurabilityUpgrade),
        (UpgradeType.SIZE, HostButton.SizeUpgrade),
        (UpgradeType.INCOME, HostButton.IncomeUpgrade),
    };

    /// <summary>The button of the cheapest affordable upgrade (ties in the menu's order), or null when none is affordable.</summary>
    public static Button? PickCheapest(double balance)
    {
        Button? best = null;
        var bestPrice = int.MaxValue;
        for (var i = 0; i < Upgrades.Length; i++)
        {
            var button = GameView.ButtonOf(Upgrades[i].Button);
            if (button == null || !button.Entity.ActiveInHierarchy) continue;
            var price = GameView.UpgradePrice(Upgrades[i].Type);
            if (price < 0 || price > balance || price >= bestPrice) continue;
            best = button;
            bestPrice = price;
        }
        return best;
    }
}
