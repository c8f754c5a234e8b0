using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Game.Belt;
using Grinder.Game.Slicing;

namespace Grinder.Game.UI;

/// <summary>A "HOLD" hint beside the conveyor button that pulses until the player first presses it in this level.</summary>
public sealed class HoldHint : Behaviour
{
    [Authored] private Entity? hint;

    private Action<DissolveObject?>? _hide;

    protected override void Awake() => _hide = Hide;

    protected override void OnEnable() => ConveyorButtonManager.OnSandingStart += _hide;

    protected override void OnDisable() => ConveyorButtonManager.OnSandingStart -= _hide;

    protected override void Start() => hint?.Transform.TweenScale(1.12f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

    private void Hide(DissolveObject? _)
    {
        if (hint == null || !hint.ActiveSelf) return;
        hint.Transform.KillTweens();
        hint.SetActive(false);
    }
}
