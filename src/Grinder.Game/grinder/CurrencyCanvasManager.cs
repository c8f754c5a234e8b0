using Grinder.Game.Flow;

namespace Grinder.Game.Grinder;

/// <summary>The money display: the balance and a money icon.</summary>
public sealed class CurrencyCanvasManager : GameStatedBehaviour
{
    public void SetCurrencyText()
    {
    }

    protected override void OnStateChange(GameStates state)
    {
    }
}
