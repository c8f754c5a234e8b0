/*
 * Checks shake tweens on rotation and position: they move, return to the start, follow the host's
 * seed and respect strength per axis and randomness. Each test passes a fixed seed to
 * HeadlessHost, so its random path is the same on every run. RecordShake collects one whole path
 * for comparison, and AngleBetween measures how far two rotations lie apart.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;

namespace Grinder.Engine.Tests.Tweening;

[Collection("Engine statics")]
public class ShakeTweenTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TweenShakeRotation_MovesAndEndsWhereItStarted(bool fadeOut)
    {
        using var host = new HeadlessHost(1f / 60f, seed: 3);
        var t = Entity.Create("t").Transform;
        var start = EulerMath.FromEuler(0f, 45f, 0f);
        t.LocalRotation = start;
        var completed = false;
        t.TweenShakeRotation(1f, 20f, fadeOut: fadeOut).OnComplete(() => completed = true);
        var largest = 0f;
        while (!completed)
        {
            host.Step();
            largest = Math.Max(largest, AngleBetween(start, t.LocalRotation));
        }
        Assert.True(largest > 5f, $"largest turn {largest}");
        // Near zero the float arc cosine is coarse: the largest float below 1 already gives about
        // 0.04 degrees. This limit therefore passes only if the dot product rounds to 1.
        Assert.True(AngleBetween(start, t.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void TweenShakeRotation_SameSeed_RepeatsTheSamePath()
    {
        Assert.Equal(RecordShake(seed: 11), RecordShake(seed: 11));
        // Without this check, a shake that ignored the seed would pass the line above.
        Assert.NotEqual(RecordShake(seed: 11), RecordShake(seed: 12));
    }

    [Fact]
    public void TweenShakeRotation_AxisWithZeroStrength_NeverTurns()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 5);
        var t = Entity.Create("t").Transform;
        t.TweenShakeRotation(1f, new Vector3(0f, 2f, 0f), vibrato: 50, randomness: 90f);
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            var q = t.LocalRotation;
            Assert.True(MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Z) < 1e-6f, $"turned off the y axis: {q}");
        }
    }

    [Fact]
    public void TweenShakePosition_RandomnessZero_ShakesAlongOneLine()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 9);
        var t = Entity.Create("t").Transform;
        t.TweenShakePosition(1f, 1f, vibrato: 10, randomness: 0f, fadeOut: false);
        Vector3? line = null;
        // Stops one frame short of the end, because frame 60 must land on exactly zero and is
        // checked separately.
        for (var i = 0; i < 59; i++)
        {
            host.Step();
            var p = t.LocalPosition;
            // A vector close to zero has no usable direction, and normalizing zero gives NaN.
            if (p.Length() < 1e-3f) continue;
            line ??= Vector3.Normalize(p);
            // The cross product of parallel and of opposite unit vectors is zero, so swings to
            // both sides of the line pass.
            Assert.True(Vector3.Cross(line.Value, Vector3.Normalize(p)).Length() < 1e-3f);
        }
        host.Step();
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    /// <summary>
    /// Samples 20 frames of 0.05 seconds, the full second of the shake. Each call has its own host,
    /// so the random sequence starts again from the seed.
    /// </summary>
    private static List<Vector3> RecordShake(int seed)
    {
        using var host = new HeadlessHost(0.05f, seed);
        var t = Entity.Create("t").Transform;
        t.TweenShakeRotation(1f, 30f);
        var angles = new List<Vector3>();
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            angles.Add(t.LocalEulerAngles);
        }
        return angles;
    }

    /// <summary>
    /// The dot product of unit quaternions is the cosine of half the angle: 0.7071 gives 45,
    /// doubled to 90 degrees. The absolute value is needed because q and -q are the same rotation,
    /// and the cap at 1 keeps rounding from making Acos return NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * EulerMath.Rad2Deg;
    }
}
