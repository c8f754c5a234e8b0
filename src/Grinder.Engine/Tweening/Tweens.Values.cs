using System.Numerics;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tweening;

public static partial class Tweens
{
    /// <summary>Tweens a float from the getter's value on the first update to <paramref name="endValue"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Create(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Create(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Create(getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Create(getter, setter, endValue, duration);

    /// <summary>Tweens a rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Create(getter, setter, endValue, duration);

    /// <summary>
    /// Tweens a float of <paramref name="target"/>, which becomes the tween's target (killed quietly once a
    /// destroyed entity or component; matched by <see cref="Kill(object, bool)"/>). Pass static lambdas, e.g.
    /// <c>static o => ((Image)o).Alpha</c>, so creating the tween allocates no closure.
    /// </summary>
    public static Tweener<float> To(object target, Func<object, float> getter, Action<object, float> setter, float endValue, float duration) =>
        Create(target, getter, setter, endValue, duration);

    /// <summary>Tweens a Vector2 of <paramref name="target"/> (for example a UI element's anchored position).</summary>
    public static Tweener<Vector2> To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 endValue, float duration) =>
        Create(target, getter, setter, endValue, duration);

    public static Tweener<Vector3> To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration) =>
        Create(target, getter, setter, endValue, duration);

    public static Tweener<Color> To(object target, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration) =>
        Create(target, getter, setter, endValue, duration);

    public static Tweener<Quaternion> To(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion endValue, float duration) =>
        Create(target, getter, setter, endValue, duration);

    /// <summary>Punches a Vector3 (see <see cref="PunchTween"/>); vibrato is swings per second, elasticity 0..1.</summary>
    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = CreatePunch(punch, duration, vibrato, elasticity);
        tween.Bind(getter, setter);
        return tween;
    }

    /// <summary>Shakes a Vector3 (see <see cref="ShakeTween"/>); vibrato is shakes per second, randomness 0..180 degrees.</summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = CreateShake(duration, strength, vibrato, randomness, fadeOut);
        tween.Bind(getter, setter);
        return tween;
    }
}
