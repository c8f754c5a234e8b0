using System.Globalization;
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;

namespace Grinder.Game.UI;

/// <summary>
/// The money display: the balance beside a money icon. Shown in the menu and while playing, slid out when
/// a level is completed or lost; the icon gets a short punch when a money label finishes.
/// </summary>
public sealed class CurrencyCanvasManager : GameStatedBehaviour
{
    /// <summary>Anchored x of the panel while shown and while hidden.</summary>
    public const float ShownX = -30f;
    public const float HiddenX = 300f;

    public Entity? parent;

    public RectTransform? currencyPanel;

    public Text? currencyText;

    public Entity? moneyIcon;

    private bool _isCurrencyOpen = true;

    private bool _moneyIsAvailable;

    protected override void Start()
    {
        _moneyIsAvailable = true;
        SetCurrencyText();
        if (GameManager.Instance?.uiManager?.IsVideoUI == true) parent!.SetActive(false);
    }

    /// <summary>Shows the balance with one decimal and a point as the decimal mark.</summary>
    public void SetCurrencyText()
    {
        var balance = SaveManager.Instance!.GetCurrentCurrency();
        currencyText!.text = FormatBalance(balance);
    }

    /// <summary>The balance as "0.0": one decimal, rounded half away from zero, no group separators, always a point.</summary>
    public static string FormatBalance(float balance)
    {
        // Rounded as a decimal so that 2.25 shows as 2.3; values beyond the decimal range keep the float's own rounding.
        return float.IsFinite(balance) && MathF.Abs(balance) < 1e15f
            ? Math.Round((decimal)balance, 1, MidpointRounding.AwayFromZero).ToString("0.0", CultureInfo.InvariantCulture)
            : balance.ToString("0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>Punches the icon, unless a punch is still running.</summary>
    public void AnimateMoneyIcon()
    {
        if (!_moneyIsAvailable) return;
        _moneyIsAvailable = false;
        moneyIcon!.Transform.TweenPunchScale(new Vector3(0.1f), 0.2f, 10, 1f).OnComplete(() => _moneyIsAvailable = true);
    }

    protected override void OnStateChange(GameStates state)
    {
        if (GameManager.Instance?.uiManager?.IsVideoUI == true) return;
        var shown = state < GameStates.LEVELCOMPLETE;
        var previous = _isCurrencyOpen;
        _isCurrencyOpen = shown;
        if (shown == previous) return;
        if (shown) Enable();
        else Disable();
    }

    private void Enable()
    {
        parent!.SetActive(true);
        currencyText!.text = SaveManager.Instance!.GetCurrentCurrency().ToString(CultureInfo.InvariantCulture);
        Tweens.Kill(currencyPanel!);
        currencyPanel!.TweenAnchorPosX(ShownX, 0.5f).SetEase(Ease.OutBack);
    }

    private void Disable()
    {
        Tweens.Kill(currencyPanel!);
        currencyPanel!.TweenAnchorPosX(HiddenX, 0.5f).OnComplete(() => parent!.SetActive(false));
    }
}
