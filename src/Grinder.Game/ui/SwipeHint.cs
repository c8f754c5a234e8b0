using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;

namespace Grinder.Game.UI;

/// <summary>Slides an overlay element sideways and back while it is shown: the swipe the tutorial asks for.</summary>
public sealed class SwipeHint : Behaviour
{
    /// <summary>Logical pixels of the slide to the right of the authored place.</summary>
    public float distance = 220f;

    [Min(0.05)]
    public float duration = 0.7f;

    private float _startX;
    private RectTransform? _rect;
    private Tween? _tween;

    protected override void Awake()
    {
        _rect = Entity.GetComponent<RectTransform>();
        if (_rect != null) _startX = _rect.anchoredPosition.X;
    }

    protected override void OnEnable()
    {
        var rect = _rect;
        if (rect == null) return;
        rect.anchoredPosition = new System.Numerics.Vector2(_startX, rect.anchoredPosition.Y);
        _tween = rect.TweenAnchorPosX(_startX + distance, duration).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
    }
}
