using Grinder.Game.Hosting;

namespace Grinder.Desktop.Autoplay;

/// <summary>Never lets go while an object rides the belt; with the belt empty it lets go as a careful player would.</summary>
public sealed class HastyRelease : ReleasePolicy
{
    public override float ResumeRatio => 0.98f;

    public override bool ShouldRelease(float heatRatio, float now) =>
        heatRatio <= CarefulRelease.ReleaseRatio && !GameView.ObjectRides;
}
