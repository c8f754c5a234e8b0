/*
 * Checks punch tweens on scale, position and rotation: the value swings around where it rested and
 * comes back to exactly that value. Each test creates a HeadlessHost with a fixed frame time,
 * starts a punch on a new entity's transform and steps the host by hand. The expected peaks and
 * end frames therefore follow from the frame time and the duration.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;

namespace Grinder.Engine.Tests.Tweening;

[Collection("Engine statics")]
public class PunchTweenTests
{
    [Fact]
    public void TweenPunchScale_SwingsAroundTheRestingScale_AndEndsExactlyOnIt()
    {
        using var host = new HeadlessHost(1f / 60f);
        var icon = Entity.Create("icon").Transform;
        icon.LocalScale = new Vector3(0.7f);
        var completed = false;
        // Swings come from vibrato times duration: 10 over 0.2 seconds gives the 2 asserted at the
        // end.
        var punch = icon.TweenPunchScale(new Vector3(0.1f), 0.2f, vibrato: 10, elasticity: 1f).OnComplete(() => completed = true);
        var samples = new List<float>();
        // Only OnComplete ends this loop, so a punch that never completed would hang the test.
        while (!completed)
        {
            host.Step();
            samples.Add(icon.LocalScale.X);
        }
        Assert.Equal(new Vector3(0.7f), icon.LocalScale);
        Assert.Equal(0.8f, samples.Max(), 0.01f);
        Assert.True(samples.Min() < 0.7f - 0.02f);
        Assert.True(samples.IndexOf(samples.Max()) < samples.IndexOf(samples.Min()), "moves towards the punch first");
        Assert.Equal(2, punch.Swings);
    }

    /// <summary>
    /// With elasticity 0.5 the expected low is -0.375; with 0 the value must not pass the start at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void TweenPunchPosition_Elasticity_SetsHowFarItSwingsPastTheStart(float elasticity)
    {
        using var host = new HeadlessHost(0.01f);
        var t = Entity.Create("t").Transform;
        t.TweenPunchPosition(new Vector3(0f, 1f, 0f), 1f, vibrato: 4, elasticity: elasticity);
        var lowest = 0f;
        for (var i = 0; i < 100; i++)
        {
            host.Step();
            lowest = Math.Min(lowest, t.LocalPosition.Y);
        }
        // The second of four swings is the deepest one to the opposite side: amplitude 3/4.
        Assert.Equal(-0.75f * elasticity, lowest, 0.01f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void TweenPunchRotation_AfterItsDuration_EndsOnTheStartRotation()
    {
        using var host = new HeadlessHost(1f / 60f);
        var t = Entity.Create("t").Transform;
        t.LocalRotation = EulerMath.FromEuler(10f, 20f, 30f);
        var start = t.LocalRotation;
        t.TweenPunchRotation(new Vector3(0f, 0f, 25f), 0.5f);
        // Frame 15 is 0.25 seconds, half way through; 20 more frames pass the end at frame 30.
        host.Step(15);
        Assert.NotEqual(start, t.LocalRotation);
        host.Step(20);
        Assert.Equal(start, t.LocalRotation);
    }
}
