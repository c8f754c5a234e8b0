using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tweening;

public static partial class TransformTweenExtensions
{
    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and brings it back to where it was (see
    /// <see cref="PunchTween"/>): vibrato is swings per second, elasticity 0..1.
    /// </summary>
    public static PunchTween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, punch, duration, vibrato, elasticity, TransformAccess.LocalScale, TransformAccess.SetLocalScale);

    /// <summary>Punches the local position by <paramref name="punch"/> and brings it back.</summary>
    public static PunchTween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, punch, duration, vibrato, elasticity, TransformAccess.LocalPosition, TransformAccess.SetLocalPosition);

    /// <summary>Punches the local rotation by <paramref name="punch"/> Euler degrees and brings it back.</summary>
    public static PunchTween TweenPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = Tweens.CreatePunch(punch, duration, vibrato, elasticity);
        tween.BindLocalRotation(transform);
        tween.Target = transform.Entity;
        return tween;
    }

    /// <summary>
    /// Shakes the local rotation by up to <paramref name="strength"/> degrees on every axis and ends on the start
    /// rotation (see <see cref="ShakeTween"/>): vibrato is shakes per second, randomness 0..180 degrees.
    /// </summary>
    public static ShakeTween TweenShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenShakeRotation(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis (0 keeps an axis still).</summary>
    public static ShakeTween TweenShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = Tweens.CreateShake(duration, strength, vibrato, randomness, fadeOut);
        tween.BindLocalRotation(transform);
        tween.Target = transform.Entity;
        return tween;
    }

    /// <summary>Shakes the local position by up to <paramref name="strength"/> units and ends on the start position.</summary>
    public static ShakeTween TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeTween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, duration, strength, vibrato, randomness, fadeOut, TransformAccess.LocalPosition, TransformAccess.SetLocalPosition);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> and ends on the start scale.</summary>
    public static ShakeTween TweenShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenShakeScale(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeTween TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, duration, strength, vibrato, randomness, fadeOut, TransformAccess.LocalScale, TransformAccess.SetLocalScale);

    private static PunchTween Punch(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity, Func<object, Vector3> getter, Action<object, Vector3> setter)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = Tweens.CreatePunch(punch, duration, vibrato, elasticity);
        tween.Bind(transform, getter, setter);
        tween.Target = transform.Entity;
        return tween;
    }

    private static ShakeTween Shake(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, Func<object, Vector3> getter, Action<object, Vector3> setter)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = Tweens.CreateShake(duration, strength, vibrato, randomness, fadeOut);
        tween.Bind(transform, getter, setter);
        tween.Target = transform.Entity;
        return tween;
    }
}
