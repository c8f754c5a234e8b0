namespace Grinder.Desktop.Autoplay;

/// <summary>Lets go when the grinder's durability ratio falls to <see cref="ReleaseRatio"/>, above the ratio at which letting go costs durability.</summary>
public sealed class CarefulRelease : ReleasePolicy
{
    /// <summary>Letting go at 0.75 or below costs a quarter of the full durability; the careful player stops before.</summary>
    public const float ReleaseRatio = 0.8f;

    public override float ResumeRatio => 0.98f;

    public override bool ShouldRelease(float heatRatio, float now) => heatRatio <= ReleaseRatio;
}
