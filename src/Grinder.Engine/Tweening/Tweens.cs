using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tweening;

/// <summary>
/// The entry to tweening in the running game: creates tweens (they play at once and are first advanced in
/// the next frame), sequences, and controls tweens by id or target. Everything acts on the current runtime's
/// <see cref="TweenSystem"/>; a new runtime starts with none. Main thread only. Creating a tween allocates
/// the tween object (unless <see cref="TweenSystem.RecycleTweens"/> is on); the filtered calls walk the
/// live tweens and allocate nothing. The transform shortcuts are in <see cref="TransformTweenExtensions"/>.
/// </summary>
public static partial class Tweens
{
    private static EngineRuntime? _runtime;
    private static TweenSystem? _system;

    /// <summary>The tween system of the current runtime.</summary>
    public static TweenSystem System
    {
        get
        {
            var runtime = EngineRuntime.Require();
            if (!ReferenceEquals(runtime, _runtime) || _system == null)
            {
                _system = runtime.RequireSystem<TweenSystem>();
                _runtime = runtime;
            }
            return _system;
        }
    }

    /// <summary>Live top-level tweens (playing, paused, or complete with auto-kill off).</summary>
    public static int ActiveCount => System.ActiveCount;

    /// <summary>Live top-level tweens that are playing.</summary>
    public static int PlayingCount => System.PlayingCount;

    /// <summary>An empty sequence; fill it before the next frame.</summary>
    public static Sequence Sequence()
    {
        var system = System;
        var sequence = system.TakePooled<Sequence>() ?? new Sequence();
        system.Register(sequence);
        return sequence;
    }

    /// <summary>
    /// Kills every live top-level tween whose id equals <paramref name="idOrTarget"/> or whose target is it (a
    /// transform also matches the tweens of its entity); returns how many. Without <paramref name="complete"/>
    /// they stop where they are and skip their completion callbacks. Safe inside tween callbacks.
    /// </summary>
    public static int Kill(object idOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        return System.Kill(idOrTarget, complete);
    }

    /// <summary>Kills every live top-level tween; returns how many.</summary>
    public static int KillAll(bool complete = false) => System.KillAll(complete);

    /// <summary>Whether a live, unfinished top-level tween has this id or target (paused ones count).</summary>
    public static bool IsTweening(object idOrTarget)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        return System.IsTweening(idOrTarget);
    }

    /// <summary>Pauses the matching tweens; returns how many matched.</summary>
    public static int Pause(object idOrTarget) => System.ForEach(idOrTarget ?? throw new ArgumentNullException(nameof(idOrTarget)), static t => t.Pause());

    /// <summary>Resumes the matching tweens; returns how many matched.</summary>
    public static int Play(object idOrTarget) => System.ForEach(idOrTarget ?? throw new ArgumentNullException(nameof(idOrTarget)), static t => t.Play());

    /// <summary>Completes the matching tweens (endless ones are left alone); returns how many matched.</summary>
    public static int Complete(object idOrTarget) => System.ForEach(idOrTarget ?? throw new ArgumentNullException(nameof(idOrTarget)), static t => t.Complete());

    internal static Tweener<T> Create<T>(Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        CheckDuration(duration);
        var system = System;
        var tween = system.TakePooled<Tweener<T>>() ?? new Tweener<T>();
        tween.Setup(getter, setter, endValue, duration);
        system.Register(tween);
        return tween;
    }

    internal static Tweener<T> Create<T>(object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        CheckDuration(duration);
        var system = System;
        var tween = system.TakePooled<Tweener<T>>() ?? new Tweener<T>();
        tween.Setup(target, getter, setter, endValue, duration);
        tween.Target = target;
        system.Register(tween);
        return tween;
    }

    internal static PunchTween CreatePunch(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        CheckDuration(duration);
        var system = System;
        var tween = system.TakePooled<PunchTween>() ?? new PunchTween();
        tween.Setup(punch, duration, vibrato, elasticity);
        system.Register(tween);
        return tween;
    }

    internal static ShakeTween CreateShake(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        CheckDuration(duration);
        var system = System;
        var tween = system.TakePooled<ShakeTween>() ?? new ShakeTween();
        tween.Setup(duration, strength, vibrato, randomness, fadeOut);
        system.Register(tween);
        return tween;
    }

    private static void CheckDuration(float duration)
    {
        if (duration < 0f || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
    }
}
