namespace Grinder.Engine.Tweening;

/// <summary>
/// Fluent options for any tween, set right after creation: <c>t.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).OnComplete(Done)</c>.
/// Each returns the same tween and costs a field write. Timing options (delay, loops) cannot change once a
/// tween is inside a sequence.
/// </summary>
public static class TweenOptions
{
    /// <summary>The ease of each cycle (value tweens default to OutQuad, sequences to Linear; punches and shakes ignore it).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>The ease with an overshoot (Back) or amplitude (Elastic), and for Elastic a period (0 = default).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude, float period = 0f) where T : Tween
    {
        tween.Ease = ease;
        tween.OvershootOrAmplitude = overshootOrAmplitude;
        tween.Period = period;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first cycle; the start value is captured after the wait.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles in all (-1: endlessly) in the given way.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.ApplyLoops(loops, loopType);
        return tween;
    }

    /// <summary>Tags the tween for <see cref="Tweens.Kill(object, bool)"/> and the other filtered calls (value equality).</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Sets what the tween animates: matched by the filtered calls, and a destroyed entity or component kills it quietly.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes (true by default).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Reads the end value as an offset from the start value (value tweens only).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> the tween runs on unscaled frame time (top-level tweens only).</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoresTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>Called once, on the first update after the delay, right after the start values were captured.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Called after every update that moved the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called at the end of each cycle, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Called once when the last cycle ends (never for endless loops, nor when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Called when the tween is killed, by hand or by auto-kill; not when it dies with its destroyed target.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
