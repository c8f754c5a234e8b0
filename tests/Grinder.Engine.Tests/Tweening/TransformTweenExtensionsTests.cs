/*
 * Checks the tween methods on transforms: which axes they write, whether they work in world or
 * local space, and which way a rotation travels. Parents with an offset or a turn make the two
 * spaces give different results, so a mix-up would show. Results built up through parents or
 * rotations are compared with the AssertClose helpers, which allow for rounding.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;

namespace Grinder.Engine.Tests.Tweening;

[Collection("Engine statics")]
public class TransformTweenExtensionsTests
{
    [Fact]
    public void TweenMoveZ_MovesOnlyItsAxis_WhileOtherCodeMovesTheOthers()
    {
        using var host = new HeadlessHost(0.25f);
        var hand = Entity.Create("hand").Transform;
        var probe = hand.Entity.AddComponent<TweenProbe>();
        // Moves x by 1 in each of the four frames. A tween that wrote back the whole position from
        // its start would undo this, and x would not reach 4.
        probe.OnUpdate = () => hand.Position += new Vector3(1f, 0f, 0f);
        var tween = hand.TweenMoveZ(-4f, 1f).SetEase(Ease.Linear);
        host.Step(4);
        Assert.Equal(new Vector3(4f, 0f, -4f), hand.Position);
        Assert.Same(hand.Entity, tween.Target);
    }

    [Fact]
    public void TweenMoveAndTweenLocalMove_UnderAParent_WorkInTheirOwnSpaces()
    {
        using var host = new HeadlessHost(0.25f);
        var parent = Entity.Create("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        var world = Entity.Create("world", parent).Transform;
        var local = Entity.Create("local", parent).Transform;
        world.TweenMove(new Vector3(1f, 2f, 3f), 0.5f);
        local.TweenLocalMove(new Vector3(1f, 2f, 3f), 0.5f);
        // Both tweens write the local y; the one created later decides the result, hence 5 and not
        // 2.
        local.TweenLocalMoveY(5f, 0.5f);
        host.Step(2);
        AssertClose(new Vector3(1f, 2f, 3f), world.Position);
        // The parent's x of 10 is added to the local target of 1, giving 11 in world space.
        AssertClose(new Vector3(11f, 5f, 3f), local.Position);
    }

    [Fact]
    public void TweenScale_WithOutBack_OvershootsThenSettlesOnTheEndScale()
    {
        using var host = new HeadlessHost(1f / 60f);
        var button = Entity.Create("button").Transform;
        button.LocalScale = Vector3.Zero;
        button.TweenScale(0.8f, 0.4f).SetEase(Ease.OutBack);
        var largest = 0f;
        for (var i = 0; i < 24; i++)
        {
            host.Step();
            largest = Math.Max(largest, button.LocalScale.Y);
        }
        Assert.Equal(new Vector3(0.8f), button.LocalScale);
        // OutBack peaks about 10 percent beyond the end, and 0.8 times 1.1 is 0.88.
        Assert.Equal(0.88f, largest, 0.01f);
    }

    /// <summary>
    /// Both rows sample half way: 45 of 90 degrees, and 180 of 360. A full turn ends where it
    /// began, so only the middle sample proves that Beyond360 really travels.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Shortest, 0.5f, 45f)]
    [InlineData(RotateMode.Beyond360, 0.5f, 180f)]
    public void TweenRotate_EulerAngles_TravelAsTheModeSays(RotateMode mode, float seconds, float expectedYaw)
    {
        using var host = new HeadlessHost(0.25f);
        var t = Entity.Create("t").Transform;
        var end = mode == RotateMode.Shortest ? new Vector3(0f, 90f, 0f) : new Vector3(0f, 360f, 0f);
        t.TweenRotate(end, 1f, mode).SetEase(Ease.Linear);
        host.StepSeconds(seconds);
        Assert.Equal(expectedYaw, t.EulerAngles.Y, 0.01f);
        host.StepSeconds(1f - seconds);
        AssertClose(EulerMath.FromEuler(end), t.Rotation);
    }

    [Fact]
    public void TweenRotate_Quaternion_EndsOnTheGivenWorldRotation()
    {
        using var host = new HeadlessHost(0.25f);
        var parent = Entity.Create("parent").Transform;
        // With the parent turned by 30 degrees, writing the target as a local rotation would miss
        // the expected world rotation.
        parent.Rotation = EulerMath.FromEuler(0f, 30f, 0f);
        var camera = Entity.Create("camera", parent).Transform;
        var look = EulerMath.LookRotation(new Vector3(1f, -1f, -1f), Vector3.UnitY);
        camera.TweenRotate(look, 0.5f);
        host.Step(2);
        AssertClose(look, camera.Rotation);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Takes the absolute value because q and -q turn alike; a full 360 degrees can end on the
    /// negated form. The limit allows roughly half a degree of difference.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");
}
