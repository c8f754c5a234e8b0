/*
 * Runs the menu screen, where the upgrade panel and the shop panel swap places by one scaling up
 * while the other shrinks to zero. Opening and closing animate the play button, and the canvas is
 * hidden once that button's shrink completes. Start has to run before the shop can be used, as it
 * creates the two delegates that the shop button switches between.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;

namespace Grinder.Game.UI;

/// <summary>The menu: the play button, the upgrade panel, the shop panel that takes its place, and the money display.</summary>
public sealed class MenuCanvasManager : CanvasManager
{
    /// <summary>The upgrade panel's shown scale.</summary>
    public const float UpgradeMenuScale = 0.62453f;

    [Authored]
    private Button? playButton;

    public CurrencyCanvasManager? currencyCanvasManager;

    public Button? speedUpgradeButton;
    public Button? durabilityUpgradeButton;
    public Button? sizeUpgradeButton;
    public Button? incomeUpgradeButton;

    public Text? speedUpgradeCostText;
    public Text? durabilityUpgradeCostText;
    public Text? sizeUpgradeCostText;
    public Text? incomeUpgradeCostText;

    public Text? speedLevelText;
    public Text? durabilityLevelText;
    public Text? sizeLevelText;
    public Text? incomeLevelText;

    public Button? shopButton;
    public Button? shopCloseButton;
    public Entity? shopMenu;
    public Entity? upgradeMenu;

    private Action? _openShop;
    private Action? _closeShop;

    public Button? PlayButton => playButton;

    protected override void Start()
    {
        // Held in fields so that RemoveListener is later given the same delegate instance that
        // AddListener received.
        _openShop = OpenShopMenu;
        _closeShop = CloseShopMenu;
        playButton!.onClick.AddListener(() => GameManager.Instance!.SetState(GameStates.GAME));
        shopButton!.onClick.AddListener(_openShop);
        shopCloseButton!.onClick.AddListener(_closeShop);
    }

    public override void OpenUI()
    {
        base.OpenUI();
        playButton!.Transform.KillTweens();
        playButton.Transform.TweenScale(1f, 0.5f).SetEase(defaultEase);
        shopMenu!.Transform.TweenScale(0f, 0.3f);
    }

    public override void CloseUI()
    {
        CanvasGroupHelper.SetInactive(canvasGroup!);
        playButton!.Transform.KillTweens();
        // If OpenUI runs during the 0.3 s shrink, the generation captured here no longer matches
        // and the completion leaves the menu showing.
        playButton.Transform.TweenScale(0f, 0.3f).OnComplete(CloseDoneAction());
    }

    public override void HideAtOnce()
    {
        // Killed first so that a running tween cannot overwrite the zero scale; the next OpenUI
        // then grows the button from nothing.
        playButton!.Transform.KillTweens();
        playButton.Transform.TweenScale(0f, 0f);
        base.HideAtOnce();
    }

    private void OpenShopMenu()
    {
        shopMenu!.Transform.TweenScale(1f, 0.5f).SetEase(defaultEase);
        upgradeMenu!.Transform.TweenScale(0f, 0.3f);
        // Swapping the listener turns the same button into a toggle: the next press closes the
        // shop, and CloseShopMenu swaps it back.
        shopButton!.onClick.RemoveListener(_openShop!);
        shopButton.onClick.AddListener(_closeShop!);
    }

    private void CloseShopMenu()
    {
        shopMenu!.Transform.TweenScale(0f, 0.3f);
        upgradeMenu!.Transform.TweenScale(UpgradeMenuScale, 0.5f).SetEase(defaultEase);
        shopButton!.onClick.RemoveListener(_closeShop!);
        shopButton.onClick.AddListener(_openShop!);
    }
}
