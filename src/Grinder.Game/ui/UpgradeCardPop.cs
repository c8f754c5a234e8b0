using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;
using Grinder.Game.Grinder;

namespace Grinder.Game.UI;

/// <summary>
/// An upgrade card's answer to a purchase of its upgrade: a "+" label pops up over the card and fades as it rises,
/// and the card's level text swells and settles.
/// </summary>
public sealed class UpgradeCardPop : Behaviour
{
    public const string PlusText = "+1";

    [Authored] private UpgradeType upgradeType;
    [Authored] private Text? plus;
    [Authored] private Transform? levelText;
    [Authored] private float rise = 90f;
    [Authored] private float popTime = 0.6f;
    [Authored] private Vector3 levelPunch = new(0.35f, 0.35f, 0f);

    private Action<UpgradeType>? _onBought;
    private Vector2 _plusRest;

    /// <summary>Purchases of this card's upgrade answered so far.</summary>
    public int Pops { get; private set; }

    protected override void Awake()
    {
        _onBought = Pop;
        if (plus == null) return;
        _plusRest = plus.RectTransform.anchoredPosition;
        plus.text = PlusText;
        plus.color = plus.color with { A = 0f };
    }

    protected override void OnEnable() => SandingAttributesController.OnUpgradeBought += _onBought;

    protected override void OnDisable() => SandingAttributesController.OnUpgradeBought -= _onBought;

    private void Pop(UpgradeType bought)
    {
        if (bought != upgradeType) return;
        Pops++;
        if (levelText != null)
        {
            levelText.KillTweens();
            levelText.LocalScale = Vector3.One;
            levelText.TweenPunchScale(levelPunch, popTime * 0.6f, 6, 0.5f);
        }
        if (plus == null) return;
        var rect = plus.RectTransform;
        Tweens.Kill(plus.Entity);
        rect.anchoredPosition = _plusRest;
        plus.color = plus.color with { A = 1f };
        rect.TweenAnchorPosY(_plusRest.Y + rise, popTime).SetEase(Ease.OutQuad);
        plus.TweenFade(0f, popTime).SetEase(Ease.InQuad);
    }
}
