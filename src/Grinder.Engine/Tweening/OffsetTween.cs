using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tweening;

/// <summary>
/// A tween that moves a value away from its start and back: a punch (<see cref="PunchTween"/>) or a shake
/// (<see cref="ShakeTween"/>). It reads the start value on its first update and always ends exactly on it.
/// Eases do not apply. Vector values get start + offset; rotations get start * (offset as Euler degrees).
/// Each update allocates nothing.
/// </summary>
public abstract class OffsetTween : Tween
{
    private Func<Vector3>? _getter;
    private Action<Vector3>? _setter;
    private object? _state;
    private Func<object, Vector3>? _stateGetter;
    private Action<object, Vector3>? _stateSetter;
    private Transform? _rotated;
    private Vector3 _startVector;
    private Quaternion _startRotation = Quaternion.Identity;

    private protected OffsetTween()
    {
    }

    internal void Bind(Func<Vector3> getter, Action<Vector3> setter)
    {
        _getter = getter;
        _setter = setter;
    }

    internal void Bind(object state, Func<object, Vector3> getter, Action<object, Vector3> setter)
    {
        _state = state;
        _stateGetter = getter;
        _stateSetter = setter;
    }

    internal void BindLocalRotation(Transform transform) => _rotated = transform;

    /// <summary>The offset at <paramref name="fraction"/> of the cycle, for 0 &lt; fraction &lt; 1.</summary>
    private protected abstract Vector3 OffsetAt(float fraction);

    private protected sealed override void Startup()
    {
        if (_rotated != null) _startRotation = _rotated.LocalRotation;
        else _startVector = _getter != null ? _getter() : _stateGetter!(_state!);
    }

    private protected sealed override void Apply(float fraction, int cycle)
    {
        var atRest = fraction <= 0f || fraction >= 1f;
        var offset = atRest ? Vector3.Zero : OffsetAt(fraction);
        if (_rotated != null)
        {
            _rotated.LocalRotation = atRest ? _startRotation : _startRotation * EulerMath.FromEuler(offset);
            return;
        }
        var value = atRest ? _startVector : _startVector + offset;
        if (_setter != null) _setter(value);
        else _stateSetter!(_state!, value);
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _getter = null;
        _setter = null;
        _state = null;
        _stateGetter = null;
        _stateSetter = null;
        _rotated = null;
        _startVector = Vector3.Zero;
        _startRotation = Quaternion.Identity;
    }
}
