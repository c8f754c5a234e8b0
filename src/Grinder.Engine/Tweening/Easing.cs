namespace Grinder.Engine.Tweening;

/// <summary>
/// The Penner easing functions: pure, allocation-free, safe to call every frame from any thread. Each maps
/// t in 0..1 (clamped) to f(t) with f(0) = 0 and f(1) = 1; Back and Elastic overshoot in between.
/// </summary>
public static class Easing
{
    /// <summary>Overshoot of the Back curves and amplitude of the Elastic curves unless a tween sets its own.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// f(t) with the default overshoot and amplitude (1.70158) and the default period (0.3 for the In and Out
    /// elastic curves, 0.45 for InOut).
    /// </summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, DefaultOvershoot, 0f);

    /// <summary>
    /// f(t) with an explicit <paramref name="overshootOrAmplitude"/> (Back: overshoot; Elastic: amplitude, values
    /// below 1 act as 1) and <paramref name="period"/> (Elastic only; 0 or less picks the default).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var s = overshootOrAmplitude;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(2f - 2f * t) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return Cube(t - 1f) + 1f;
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(2f - 2f * t) / 2f;
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(2f - 2f * t)) / 2f;
            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: return 1f + Quint(t - 1f);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Quint(t) : 1f - Quint(2f - 2f * t) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow2(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack: return t * t * ((s + 1f) * t - s);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return u * u * ((s + 1f) * u + s) + 1f;
            }
            case Ease.InOutBack:
            {
                var s2 = s * 1.525f;
                var x = 2f * t;
                if (x < 1f) return x * x * ((s2 + 1f) * x - s2) / 2f;
                x -= 2f;
                return (x * x * ((s2 + 1f) * x + s2) + 2f) / 2f;
            }
            case Ease.InElastic: return InElastic(t, s, period > 0f ? period : 0.3f);
            case Ease.OutElastic: return OutElastic(t, s, period > 0f ? period : 0.3f);
            case Ease.InOutElastic: return InOutElastic(t, s, period > 0f ? period : 0.45f);
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    private static float Pow2(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    private static float Quint(float x) => x * x * x * x * x;

    /// <summary>Amplitude below 1 acts as 1 with a quarter-period shift; above 1 the shift keeps f continuous.</summary>
    private static void ElasticShape(ref float amplitude, float period, out float shift)
    {
        if (amplitude < 1f)
        {
            amplitude = 1f;
            shift = period / 4f;
        }
        else
        {
            shift = period / TwoPi * MathF.Asin(1f / amplitude);
        }
    }

    private static float InElastic(float t, float a, float p)
    {
        ElasticShape(ref a, p, out var shift);
        var u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * TwoPi / p));
    }

    private static float OutElastic(float t, float a, float p)
    {
        ElasticShape(ref a, p, out var shift);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * TwoPi / p) + 1f;
    }

    private static float InOutElastic(float t, float a, float p)
    {
        ElasticShape(ref a, p, out var shift);
        var u = 2f * t - 1f;
        if (u < 0f) return -0.5f * a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * TwoPi / p);
        return a * MathF.Pow(2f, -10f * u) * MathF.Sin((u - shift) * TwoPi / p) * 0.5f + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
