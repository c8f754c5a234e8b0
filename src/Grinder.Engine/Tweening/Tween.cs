using Grinder.Engine.Core;

namespace Grinder.Engine.Tweening;

/// <summary>
/// An animation over time: a value tween (<see cref="Tweener{T}"/>), a punch or shake (<see cref="OffsetTween"/>)
/// or a <see cref="Sequence"/>. Made by <see cref="Tweens"/> or the transform shortcuts
/// (<see cref="TransformTweenExtensions"/>) and configured fluently right after creation (<see cref="TweenOptions"/>).
/// The runtime's <see cref="TweenSystem"/> advances it once per frame after the behaviours' updates, from the frame
/// after its creation on (a tween of zero length with no delay completes in its creation frame). By default it
/// plays at once, eases with <see cref="Tweening.Ease.OutQuad"/> and is killed when it completes.
/// A tween whose target (an <see cref="Entity"/> or a <see cref="Component"/>) was destroyed is killed quietly.
/// Main thread only; reading the properties costs nothing.
/// </summary>
public abstract partial class Tween
{
    private object? _target;
    private Entity? _targetEntity;
    private Component? _targetComponent;
    private double _delayLeft;
    private double _position;
    private int _cycle;
    private bool _playing = true;
    private bool _started;
    private bool _complete;
    private bool _killed;

    internal TweenSystem? Owner;
    internal Sequence? ParentSequence;
    internal int CreatedFrame;
    internal float CycleDuration;
    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    /// <summary>Tag used by <see cref="Tweens.Kill(object, bool)"/> and the other filtered calls; null by default.</summary>
    public object? Id { get; internal set; }

    /// <summary>
    /// What the tween animates: the entity for transform shortcuts, the object given to the bound
    /// <c>Tweens.To</c> forms, or null. A destroyed entity or component target kills the tween quietly.
    /// </summary>
    public object? Target
    {
        get => _target;
        internal set
        {
            _target = value;
            _targetEntity = value as Entity;
            _targetComponent = value as Component;
        }
    }

    /// <summary>Seconds waited before the first cycle.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of cycles; -1 repeats forever. 1 by default.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Overshoot of Back eases, amplitude of Elastic eases (1.70158 by default).</summary>
    public float OvershootOrAmplitude { get; internal set; } = Easing.DefaultOvershoot;

    /// <summary>Period of Elastic eases; 0 picks the curve's default.</summary>
    public float Period { get; internal set; }

    /// <summary>Killed as soon as it completes (true by default); turn off to replay it with <see cref="Restart"/>.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>The end value is an offset from the start value captured on the first update.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>Advanced by unscaled frame time, so <see cref="Time.TimeScale"/> does not slow it.</summary>
    public bool IgnoresTimeScale { get; internal set; }

    /// <summary>Seconds of one cycle (for a sequence: its whole timeline).</summary>
    public float Duration => CycleDuration;

    /// <summary>Seconds played in the current cycle.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Cycles played to their end so far.</summary>
    public int CompletedLoops => _complete ? Math.Max(Loops, 1) : _cycle;

    /// <summary>Not killed yet.</summary>
    public bool IsActive => !_killed;

    /// <summary>Alive, not paused and not complete.</summary>
    public bool IsPlaying => !_killed && _playing && !_complete;

    /// <summary>Reached its end (kept alive only when auto-kill is off).</summary>
    public bool IsComplete => _complete;

    /// <summary>Its start values were captured: the first update after its delay has run.</summary>
    public bool HasStarted => _started;

    /// <summary>Belongs to a sequence, which controls it.</summary>
    public bool IsNested => ParentSequence != null;

    /// <summary>Completes in the frame of its creation: no length and no delay.</summary>
    internal bool IsInstant => CycleDuration <= 0f && Delay <= 0f;

    /// <summary>Length of the whole tween inside a sequence: delay and every cycle.</summary>
    internal double Span => Delay + (double)CycleDuration * Math.Max(Loops, 1);

    internal void ApplyDelay(float seconds)
    {
        if (seconds < 0f || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay cannot be negative.");
        EnsureNotNested("its delay");
        Delay = seconds;
        if (!_started) _delayLeft = seconds;
    }

    internal void ApplyLoops(int loops, LoopType loopType)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be at least 1, or -1 for endless.");
        EnsureNotNested("its loops");
        Loops = loops;
        LoopType = loopType;
    }

    /// <summary>True when the target entity or component (or, for a sequence, one of its tweens' targets) was destroyed.</summary>
    internal virtual bool IsTargetDestroyed() =>
        (_targetEntity != null && _targetEntity.IsDestroyed) || (_targetComponent != null && _targetComponent.IsDestroyed);

    /// <summary>Captures the start values; runs once, on the first update after the delay.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the value at <paramref name="fraction"/> (0..1, already reversed for a backward cycle) of cycle <paramref name="cycle"/>.</summary>
    private protected abstract void Apply(float fraction, int cycle);

    /// <summary>Clears the tween for reuse from the pool; subclasses drop their delegates and values.</summary>
    internal virtual void ResetForReuse()
    {
        Target = null;
        Id = null;
        _delayLeft = _position = 0;
        _cycle = 0;
        _playing = true;
        _started = _complete = _killed = false;
        Owner = null;
        ParentSequence = null;
        CreatedFrame = 0;
        CycleDuration = 0f;
        StartCallback = UpdateCallback = StepCompleteCallback = CompleteCallback = KillCallback = null;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        OvershootOrAmplitude = Easing.DefaultOvershoot;
        Period = 0f;
        AutoKill = true;
        IsRelative = false;
        IgnoresTimeScale = false;
    }

    private void EnsureNotNested(string what)
    {
        if (ParentSequence != null) throw new InvalidOperationException($"A tween inside a sequence cannot change {what}: set it before adding the tween.");
    }

    private void EnsureTopLevel()
    {
        if (ParentSequence != null) throw new InvalidOperationException("This tween belongs to a sequence: control the sequence instead.");
    }

    /// <summary>Runs a user callback; an exception is logged and counted, and the tween goes on.</summary>
    private protected static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { HookFailure.Report("Tween callback", e); }
    }
}
