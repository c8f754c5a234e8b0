using System.Numerics;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tweening;

/// <summary>The arithmetic a value tween needs for one value type; one shared instance per type.</summary>
internal abstract class TweenMath<T> where T : struct
{
    public static readonly TweenMath<T> Instance = Create();

    /// <summary>Unclamped interpolation, so overshooting eases go past the end value.</summary>
    public abstract T Lerp(T from, T to, float t);

    public abstract T Add(T a, T b);

    /// <summary>The change from <paramref name="from"/> to <paramref name="to"/>, repeated <paramref name="times"/> times.</summary>
    public abstract T Step(T from, T to, int times);

    private static TweenMath<T> Create()
    {
        object math = typeof(T) == typeof(float) ? new FloatTweenMath()
            : typeof(T) == typeof(Vector2) ? new Vector2TweenMath()
            : typeof(T) == typeof(Vector3) ? new Vector3TweenMath()
            : typeof(T) == typeof(Color) ? new ColorTweenMath()
            : typeof(T) == typeof(Quaternion) ? new QuaternionTweenMath()
            : throw new NotSupportedException($"Values of type {typeof(T).Name} cannot be tweened.");
        return (TweenMath<T>)math;
    }
}
