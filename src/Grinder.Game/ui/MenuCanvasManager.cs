using Grinder.Game.Grinder;

namespace Grinder.Game.UI;

/// <summary>One of the four screens.</summary>
public sealed class MenuCanvasManager : CanvasManager
{
    public CurrencyCanvasManager? currencyCanvasManager;
}
