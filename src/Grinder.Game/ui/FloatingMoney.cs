using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;
using Grinder.Game.Flow;

namespace Grinder.Game.UI;

/// <summary>
/// A "$" label that pops up for a paid slice: it drifts by <see cref="targetOffset"/>, shrinks away and goes back
/// to its pool, reset to where and how large it was born.
/// </summary>
public sealed class FloatingMoney : Behaviour
{
    [Authored] private Vector3 targetOffset = new(0f, 1f, 0f);
    [Authored] private float movingSpeed = 0.6f;
    [Authored] private Ease movingEase = Ease.OutQuad;
    [Authored] private float scaleSpeed = 0.3f;
    [Authored] private Ease scaleEase = Ease.InBack;

    public Text? moneyText;

    private Vector3 _startPosition;
    private Vector3 _startScale;
    private Action? _shrink;
    private Action? _deactivate;
    private Action? _end;
    private Action? _afterShrink;

    protected override void Awake()
    {
        _startPosition = Transform.Position;
        _startScale = Transform.LocalScale;
        _shrink = Shrink;
        _deactivate = Deactivate;
        _end = OnAnimationEnd;
    }

    protected override void OnDisable()
    {
        Transform.KillTweens();
        Transform.LocalScale = _startScale;
        Transform.Position = _startPosition;
        GameManager.Instance?.levelInfo?.moneyObjectPooling?.AddMoneyToPool(this);
    }

    /// <summary>Ends the label and punches the money icon.</summary>
    public void OnAnimationEnd()
    {
        Entity.SetActive(false);
        Entity.FindFirstOfType<CurrencyCanvasManager>()?.AnimateMoneyIcon();
    }

    /// <summary>The label's motion as shown in play: from its spot on screen, drift, shrink, then <see cref="OnAnimationEnd"/>.</summary>
    public void PlayAnimation()
    {
        GameManager.Instance?.levelInfo?.moneyObjectPooling?.PlaceLabel(this);
        Transform.TweenMove(Transform.Position + targetOffset, movingSpeed).SetEase(movingEase).OnComplete(_shrink);
        _afterShrink = _end;
    }

    /// <summary>Drift, shrink, then deactivate, without punching the icon.</summary>
    private void AnimateMoney()
    {
        Transform.TweenMove(Transform.Position + targetOffset, movingSpeed).SetEase(movingEase).OnComplete(_shrink);
        _afterShrink = _deactivate;
    }

    private void Shrink() => Transform.TweenScale(Vector3.Zero, scaleSpeed).SetEase(scaleEase).OnComplete(_afterShrink);

    private void Deactivate() => Entity.SetActive(false);
}
