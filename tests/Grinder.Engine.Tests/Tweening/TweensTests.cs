/*
 * Exercises the static Tweens entry points that kill, pause, play, complete and count tweens by
 * id, by target or all at once. A test builds a HeadlessHost first, starts tweens on the fields or
 * on entities, then steps frames by hand, so elapsed time is the step length times the number of
 * steps. Results are read from returned counts, callbacks and the tweened values.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;

namespace Grinder.Engine.Tests.Tweening;

/// <summary>
/// Tweens, EngineStats and the current runtime are static, so xUnit must not run this class in
/// parallel with others of the same collection.
/// </summary>
[Collection("Engine statics")]
public class TweensTests
{
    /// <summary>
    /// xUnit builds a new instance per test, so both tween targets start at 0.
    /// </summary>
    private float _a;
    private float _b;

    [Fact]
    public void Kill_ById_CountsTheKilledTweensAndSkipsTheirCompletion()
    {
        using var host = new HeadlessHost(0.25f);
        var completed = 0;
        var killed = 0;
        Tweens.To(() => _a, v => _a = v, 1f, 1f).SetId("pulse").OnComplete(() => completed++).OnKill(() => killed++);
        // Loops without end, so only a kill can stop it.
        Tweens.To(() => _b, v => _b = v, 1f, 1f).SetId("pulse").SetLoops(-1, LoopType.Yoyo).OnKill(() => killed++);
        var other = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetId("other");
        host.Step();

        Assert.True(Tweens.IsTweening("pulse"));
        Assert.Equal(2, Tweens.Kill("pulse"));
        Assert.Equal(0, Tweens.Kill("pulse"));
        Assert.True(other.IsActive);
        // Eight steps of 0.25 s make 2 s, past the 1 s duration, so a surviving first tween would
        // have completed by now.
        host.Step(8);
        Assert.Equal((0, 2), (completed, killed));
        Assert.False(Tweens.IsTweening("pulse"));
    }

    [Fact]
    public void Kill_ByValueEqualGuidId_StopsAYoyoShakeSequence()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        var shaken = Entity.Create("object").Transform;
        var uid = Guid.NewGuid();
        var sequence = Tweens.Sequence()
            .Append(shaken.TweenShakeRotation(20f, new Vector3(0f, 0.15f, 0f), 50, 90f, true).SetLoops(900, LoopType.Yoyo))
            .SetId(uid);
        sequence.Play();
        host.Step(30);
        Assert.Equal(18000f, sequence.Duration, 0.01f);
        Assert.NotEqual(Quaternion.Identity, shaken.LocalRotation);
        // Parsing the text yields a separate Guid with the same value, so the id has to match by
        // equality and not by reference.
        Assert.Equal(1, Tweens.Kill(Guid.Parse(uid.ToString())));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_ByTargetEntityOrTransform_StopsItsShortcutTweens()
    {
        using var host = new HeadlessHost(0.25f);
        var first = Entity.Create("first");
        var second = Entity.Create("second");
        first.Transform.TweenMove(Vector3.One, 1f);
        first.Transform.TweenScale(2f, 1f);
        second.Transform.TweenMoveX(3f, 1f);
        // The tweens were started from the Transform, yet the entity finds both of them; the move
        // on the second entity stays alive for the next line.
        Assert.Equal(2, Tweens.Kill(first));
        Assert.Equal(1, second.Transform.KillTweens());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void KillAll_WithNestedAndKilledTweens_CountsOnlyLiveTopLevelOnes()
    {
        using var host = new HeadlessHost(0.25f);
        Tweens.To(() => _a, v => _a = v, 1f, 1f);
        // The two appended tweens belong to the sequence and count as one with it. With the single
        // tween above that makes 2, and the killed one below adds nothing.
        Tweens.Sequence().Append(Tweens.To(() => _b, v => _b = v, 1f, 1f)).Append(Tweens.To(() => _b, v => _b = v, 0f, 1f));
        Tweens.To(() => _a, v => _a = v, 1f, 1f).Kill();
        host.Step();
        Assert.Equal(2, Tweens.ActiveCount);
        Assert.Equal(2, Tweens.PlayingCount);
        Assert.Equal(2, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void PausePlayAndComplete_ById_ActOnTheMatchingTweens()
    {
        using var host = new HeadlessHost(0.25f);
        var completed = false;
        Tweens.To(() => _a, v => _a = v, 1f, 1f).SetEase(Ease.Linear).SetId(7).OnComplete(() => completed = true);
        host.Step();
        Assert.Equal(1, Tweens.Pause(7));
        host.Step(2);
        // One linear step of 0.25 s gives 0.25, and the two paused steps add nothing. After Play,
        // one more step reaches 0.5.
        Assert.Equal(0.25f, _a, 0.0001f);
        Assert.Equal(0, Tweens.PlayingCount);
        Tweens.Play(7);
        host.Step();
        Assert.Equal(0.5f, _a, 0.0001f);
        Assert.Equal(1, Tweens.Complete(7));
        Assert.Equal(1f, _a);
        Assert.True(completed);
    }

    [Fact]
    public void Kill_InsideACallback_IsSafeForTheKilledAndTheRunningTween()
    {
        using var host = new HeadlessHost(0.25f);
        var victimCompleted = false;
        var victim = Tweens.To(() => _b, v => _b = v, 1f, 1f).SetId("victim").OnComplete(() => victimCompleted = true);
        // Kills another tween and then itself from within its own update, while the tween system
        // is still stepping.
        var killer = Tweens.To(() => _a, v => _a = v, 1f, 1f).OnUpdate(() =>
        {
            Tweens.Kill("victim");
            Tweens.KillAll();
        });
        host.Step(6);
        Assert.False(victim.IsActive);
        Assert.False(killer.IsActive);
        Assert.False(victimCompleted);
        Assert.Equal(0, Tweens.ActiveCount);
        // Exceptions in callbacks are caught and counted instead of reaching the test, so the
        // counter has to be checked.
        Assert.Equal(0, EngineStats.ExceptionsCaught);
    }

    [Fact]
    public void ActiveCount_InANewRuntime_IsZero()
    {
        // The first host is disposed with an endless tween still running, which must not show up
        // in the next runtime.
        using (var first = new HeadlessHost())
        {
            Tweens.To(() => _a, v => _a = v, 1f, 10f).SetLoops(-1);
            Assert.Equal(1, Tweens.ActiveCount);
        }
        using var second = new HeadlessHost();
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Same(second.Runtime.GetSystem<TweenSystem>(), Tweens.System);
    }
}
