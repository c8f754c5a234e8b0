using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tweening;

/// <summary>
/// Tween shortcuts on a <see cref="Transform"/>: <c>transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack)</c>.
/// Each tween's target is the transform's entity, so destroying the entity kills it quietly and
/// <c>Tweens.Kill(entity)</c> (or <see cref="KillTweens"/>) stops it. "To" values are reached from the value
/// the transform has on the tween's first update. Creating one allocates the tween object only.
/// </summary>
public static partial class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 endValue, float duration) =>
        Bind(transform, TransformAccess.Position, TransformAccess.SetPosition, endValue, duration);

    /// <summary>Moves the world x to <paramref name="endValue"/>; y and z stay free for other code.</summary>
    public static Tweener<float> TweenMoveX(this Transform transform, float endValue, float duration) =>
        Bind(transform, TransformAccess.PositionX, TransformAccess.SetPositionX, endValue, duration);

    public static Tweener<float> TweenMoveY(this Transform transform, float endValue, float duration) =>
        Bind(transform, TransformAccess.PositionY, TransformAccess.SetPositionY, endValue, duration);

    public static Tweener<float> TweenMoveZ(this Transform transform, float endValue, float duration) =>
        Bind(transform, TransformAccess.PositionZ, TransformAccess.SetPositionZ, endValue, duration);

    /// <summary>Moves the local position (relative to the parent) to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Bind(transform, TransformAccess.LocalPosition, TransformAccess.SetLocalPosition, endValue, duration);

    public static Tweener<float> TweenLocalMoveX(this Transform transform, float endValue, float duration) =>
        Bind(transform, TransformAccess.LocalPositionX, TransformAccess.SetLocalPositionX, endValue, duration);

    public static Tweener<float> TweenLocalMoveY(this Transform transform, float endValue, float duration) =>
        Bind(transform, TransformAccess.LocalPositionY, TransformAccess.SetLocalPositionY, endValue, duration);

    public static Tweener<float> TweenLocalMoveZ(this Transform transform, float endValue, float duration) =>
        Bind(transform, TransformAccess.LocalPositionZ, TransformAccess.SetLocalPositionZ, endValue, duration);

    /// <summary>Turns the world rotation to <paramref name="endValue"/> along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform transform, Quaternion endValue, float duration) =>
        Bind(transform, TransformAccess.Rotation, TransformAccess.SetRotation, endValue, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> (see <see cref="RotateMode"/>).</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? Bind(transform, TransformAccess.Rotation, TransformAccess.SetRotation, EulerMath.FromEuler(eulerDegrees), duration)
            : Bind(transform, TransformAccess.EulerAngles, TransformAccess.SetEulerAngles, eulerDegrees, duration);

    /// <summary>Turns the local rotation to <paramref name="endValue"/> along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Transform transform, Quaternion endValue, float duration) =>
        Bind(transform, TransformAccess.LocalRotation, TransformAccess.SetLocalRotation, endValue, duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="eulerDegrees"/> (see <see cref="RotateMode"/>).</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? Bind(transform, TransformAccess.LocalRotation, TransformAccess.SetLocalRotation, EulerMath.FromEuler(eulerDegrees), duration)
            : Bind(transform, TransformAccess.LocalEulerAngles, TransformAccess.SetLocalEulerAngles, eulerDegrees, duration);

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Bind(transform, TransformAccess.LocalScale, TransformAccess.SetLocalScale, endValue, duration);

    /// <summary>Scales the local scale to <paramref name="endValue"/> on all three axes.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float endValue, float duration) =>
        Bind(transform, TransformAccess.LocalScale, TransformAccess.SetLocalScale, new Vector3(endValue), duration);

    public static Tweener<float> TweenScaleX(this Transform transform, float endValue, float duration) =>
        Bind(transform, TransformAccess.LocalScaleX, TransformAccess.SetLocalScaleX, endValue, duration);

    public static Tweener<float> TweenScaleY(this Transform transform, float endValue, float duration) =>
        Bind(transform, TransformAccess.LocalScaleY, TransformAccess.SetLocalScaleY, endValue, duration);

    public static Tweener<float> TweenScaleZ(this Transform transform, float endValue, float duration) =>
        Bind(transform, TransformAccess.LocalScaleZ, TransformAccess.SetLocalScaleZ, endValue, duration);

    /// <summary>Kills the tweens whose target is this transform's entity; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens.Kill(transform.Entity, complete);

    private static Tweener<T> Bind<T>(Transform transform, Func<object, T> getter, Action<object, T> setter, T endValue, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = Tweens.Create(transform, getter, setter, endValue, duration);
        tween.Target = transform.Entity;
        return tween;
    }
}
