namespace Grinder.Engine.Tweening;

/// <summary>
/// Tweens one value of type <typeparamref name="T"/> (float, <see cref="System.Numerics.Vector2"/>,
/// <see cref="System.Numerics.Vector3"/>, <see cref="Rendering.Color"/> or <see cref="System.Numerics.Quaternion"/>)
/// through a getter and a setter, from the value read on its first update to <see cref="EndValue"/>.
/// Each update costs one ease evaluation and one setter call; it allocates nothing.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private static readonly TweenMath<T> Arithmetic = TweenMath<T>.Instance;

    private Func<T>? _getter;
    private Action<T>? _setter;
    private object? _state;
    private Func<object, T>? _stateGetter;
    private Action<object, T>? _stateSetter;
    private T _endOption;
    private T _start;
    private T _end;

    internal Tweener()
    {
    }

    /// <summary>The value captured on the first update (default until then).</summary>
    public T StartValue => _start;

    /// <summary>The value reached at the end of the first cycle (for a relative tween: once started).</summary>
    public T EndValue => HasStarted ? _end : _endOption;

    internal void Setup(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        _getter = getter;
        _setter = setter;
        _endOption = endValue;
        CycleDuration = duration;
    }

    internal void Setup(object state, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
    {
        _state = state;
        _stateGetter = getter;
        _stateSetter = setter;
        _endOption = endValue;
        CycleDuration = duration;
    }

    private protected override void Startup()
    {
        _start = _getter != null ? _getter() : _stateGetter!(_state!);
        _end = IsRelative ? Arithmetic.Add(_start, _endOption) : _endOption;
    }

    private protected override void Apply(float fraction, int cycle)
    {
        var eased = Easing.Evaluate(Ease, fraction, OvershootOrAmplitude, Period);
        var value = Arithmetic.Lerp(_start, _end, eased);
        if (cycle > 0 && LoopType == LoopType.Incremental) value = Arithmetic.Add(value, Arithmetic.Step(_start, _end, cycle));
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
        _endOption = _start = _end = default;
    }
}
