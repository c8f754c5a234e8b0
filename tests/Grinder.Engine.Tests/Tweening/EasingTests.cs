/*
 * Checks Easing.Evaluate, which maps a progress from 0 to 1 onto an eased value that may overshoot
 * that range. Fixed points pin the shape of several curves, and a test over the whole Ease enum
 * checks what the curves share: exact ends and no jumps near the ends or at the middle.
 */
using Grinder.Engine.Tweening;

namespace Grinder.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so an ease added later is tested without a change here.
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    /// <summary>
    /// The quadratic rows are easy to check by hand: OutQuad at 0.1 is 1 - 0.9² = 0.19, and
    /// InOutQuad at 0.25 is 2 · 0.25² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 0.1f, 0.19f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.75f, 0.9375f)]
    [InlineData(Ease.OutQuad, 0.9f, 0.99f)]
    [InlineData(Ease.InOutQuad, 0.1f, 0.02f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.9f, 0.98f)]
    [InlineData(Ease.OutBack, 0.1f, 0.40883f)]
    [InlineData(Ease.OutBack, 0.25f, 0.81741f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.OutBack, 0.75f, 1.06414f)]
    [InlineData(Ease.OutBack, 0.9f, 1.01431f)]
    [InlineData(Ease.OutCubic, 0.1f, 0.271f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.57813f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.75f, 0.98438f)]
    [InlineData(Ease.OutCubic, 0.9f, 0.999f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.84614f)]
    [InlineData(Ease.OutElastic, 0.25f, 0.70084f)]
    [InlineData(Ease.OutElastic, 0.5f, 0.97837f)]
    [InlineData(Ease.OutElastic, 0.75f, 1.00552f)]
    [InlineData(Ease.OutElastic, 0.9f, 0.99805f)]
    [InlineData(Ease.OutBounce, 0.1f, 0.07563f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47266f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.76563f)]
    [InlineData(Ease.OutBounce, 0.75f, 0.97266f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.98813f)]
    public void Evaluate_DefaultSettings_MatchesReferenceValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 0.0001f);
    }

    [Theory]
    [InlineData(0.1f, 1.25000f)]
    [InlineData(0.25f, 0.91161f)]
    [InlineData(0.5f, 1.01562f)]
    [InlineData(0.75f, 1.00552f)]
    [InlineData(0.9f, 0.99805f)]
    public void Evaluate_OutElasticWithAmplitudeOne_MatchesTextbookCurve(float t, float expected)
    {
        // Passes amplitude 1 and period 0.3. At 0.1 the curve is 1 + 2^-1 · sin(30°) = 1.25,
        // whereas the default settings give 1.84614 at the same point.
        Assert.Equal(expected, Easing.Evaluate(Ease.OutElastic, t, 1f, 0.3f), 0.0001f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Evaluate_AnyEase_StartsAtZeroEndsAtOneAndIsContinuousNearTheEnds(Ease ease)
    {
        // The ends must be exact, with no tolerance, so that a finished tween lands on its target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 0.01f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), 0.01f);
        // Compares both sides of the middle, where an in-out curve changes from one formula to the
        // other.
        Assert.Equal(Easing.Evaluate(ease, 0.5f - 1e-6f), Easing.Evaluate(ease, 0.5f + 1e-6f), 0.01f);
    }

    /// <summary>
    /// Samples close to each extreme. The two rows mirror each other: OutBack at 0.58 is 1 minus
    /// InBack at 0.42, so 1 + 0.1 = 1.1.
    /// </summary>
    [Theory]
    [InlineData(Ease.InBack, 0.42f, -0.1000f)]
    [InlineData(Ease.OutBack, 0.58f, 1.1000f)]
    public void Evaluate_BackCurves_OvershootByAboutTenPercent(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 0.001f);
    }
}
