using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using Grinder.Engine.Tweening;
using Grinder.Game.Slicing;

namespace Grinder.Game.Presentation;

/// <summary>
/// A 3D hand holding an object: it pushes forward when it reaches the conveyor end, and at the next completion of
/// any object it plays its pulling animation, slides away along the world z axis and destroys itself.
/// </summary>
public sealed class Hand3DController : Behaviour
{
    private static readonly int Pulling = Animator.StringToHash("Pulling");

    public Animator? handAnimator;

    public float movingZTarget;

    public float movingTime = 0.3f;

    public Ease movingEase = Ease.OutQuad;

    public float moveOutScreenZTarget;

    public float moveOutScreenTime = 0.6f;

    public Ease moveOutScreenEase = Ease.InQuad;

    private bool _isThisCurrentSandingObject;
    private Action<Entity>? _moveHandToBack;
    private Action? _destroySelf;

    public bool IsThisCurrentSandingObject => _isThisCurrentSandingObject;

    protected override void Awake()
    {
        _moveHandToBack = MoveHandToBack;
        _destroySelf = () => Destroy(Entity);
    }

    protected override void OnEnable() => DissolveObjectColliderManager.OnSandingComplete += _moveHandToBack;

    protected override void OnDisable() => DissolveObjectColliderManager.OnSandingComplete -= _moveHandToBack;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Entity.CompareTag(DissolveObjectColliderManager.ConveyorEndTag)) return;
        _isThisCurrentSandingObject = true;
        Transform.TweenMoveZ(Transform.Position.Z + movingZTarget, movingTime).SetEase(movingEase);
    }

    private void MoveHandToBack(Entity obj)
    {
        if (!_isThisCurrentSandingObject) return;
        handAnimator?.SetTrigger(Pulling);
        Transform.TweenMoveZ(moveOutScreenZTarget, moveOutScreenTime).SetEase(moveOutScreenEase).OnComplete(_destroySelf!);
    }
}
