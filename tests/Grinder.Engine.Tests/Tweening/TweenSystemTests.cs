/*
 * Checks how the tween system runs tweens across frames: when in the frame they advance, what
 * happens when a target is destroyed or a setter throws, and whether running tweens allocate or
 * are reused. The tests drive frames through HeadlessHost and read the counters on Tweens and
 * EngineStats. Where errors matter, a recording sink is added to the static Log and removed in a
 * finally block, so that it does not stay registered for later tests.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;

namespace Grinder.Engine.Tests.Tweening;

[Collection("Engine statics")]
public class TweenSystemTests
{
    [Fact]
    public void DestroyedTarget_Entity_StopsItsTweensQuietly()
    {
        using var host = new HeadlessHost(0.25f);
        var log = new RecordingLogSink();
        Log.AddSink(log);
        try
        {
            var label = Entity.Create("label");
            var calls = 0;
            label.Transform.TweenMove(Vector3.One, 1f).OnComplete(() => calls++).OnKill(() => calls++).OnUpdate(() => calls += 10);
            // The sequence itself is not given a target; it has to stop because the tween inside
            // it loses its own.
            var sequence = Tweens.Sequence().Append(label.Transform.TweenScale(0f, 1f)).OnKill(() => calls++);
            host.Step();
            Entity.Destroy(label);
            host.Step();
            // Drops what was counted up to and including the frame of the destruction, so only
            // later callbacks can fail the test.
            calls = 0;
            // Six frames are 1.5 seconds, longer than either tween, so a surviving one would also
            // have completed.
            host.Step(6);
            Assert.Equal(0, calls);
            Assert.False(sequence.IsActive);
            Assert.Equal(0, Tweens.ActiveCount);
            Assert.Equal(0, EngineStats.ExceptionsCaught);
            Assert.Empty(log.Errors);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void DestroyedTarget_Component_StopsTheBoundTweenQuietly()
    {
        using var host = new HeadlessHost(0.25f);
        var probe = Entity.Create("image").AddComponent<TweenProbe>();
        var alpha = 1f;
        var completed = false;
        var tween = Tweens.To(probe, _ => alpha, (_, a) => alpha = a, 0f, 1f).OnComplete(() => completed = true);
        host.Step();
        // Destroys only the component; its entity stays alive, so the tween must watch the
        // component it was bound to.
        Entity.Destroy(probe);
        host.Step(6);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.True(alpha > 0f);
    }

    [Fact]
    public void Setter_Throws_IsReportedOnceAndTheTweenDropped()
    {
        using var host = new HeadlessHost(0.25f);
        var log = new RecordingLogSink();
        Log.AddSink(log);
        try
        {
            var tween = Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
            // A tween that was kept after the first failure would throw in each of the three
            // frames and count 3 exceptions.
            host.Step(3);
            Assert.False(tween.IsActive);
            Assert.Equal(1, EngineStats.ExceptionsCaught);
            Assert.Contains(log.Errors, e => e.Contains("broken setter"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void AfterUpdate_EachFrame_AdvancesTweensBetweenUpdateAndLateUpdate()
    {
        using var host = new HeadlessHost(0.25f);
        var value = 0f;
        var probe = Entity.Create("probe").AddComponent<TweenProbe>();
        float seenInUpdate = -1f, seenInLateUpdate = -1f;
        probe.OnUpdate = () => seenInUpdate = value;
        probe.OnLateUpdate = () => seenInLateUpdate = value;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        host.Step(2);
        // In frame 2 Update still sees the value from frame 1, while LateUpdate sees the one just
        // advanced.
        Assert.Equal(0.25f, seenInUpdate, 0.0001f);
        Assert.Equal(0.5f, seenInLateUpdate, 0.0001f);
    }

    [Fact]
    public void SteadyStateFrames_OfRunningTweens_AllocateNothing()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 2);
        var value = 0f;
        for (var i = 0; i < 20; i++)
        {
            var t = Entity.Create("e" + i).Transform;
            t.TweenMove(new Vector3(i, 1f, 0f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            t.TweenLocalRotate(new Vector3(0f, 90f, 0f), 0.7f).SetLoops(-1, LoopType.Restart);
        }
        var shaken = Entity.Create("shaken").Transform;
        // Shake and punch loop side by side for 200 and 100 seconds, so the sequence outlasts the
        // 7 seconds stepped here.
        Tweens.Sequence()
            .Append(shaken.TweenShakeRotation(2f, 10f).SetLoops(100, LoopType.Yoyo))
            .Join(shaken.TweenPunchScale(new Vector3(0.2f), 1f).SetLoops(100))
            .Append(Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.OutElastic))
            .SetId("busy");
        // Two seconds of warm-up let each endless tween start and turn round at least once, which
        // keeps one-time allocations out of the measurement.
        host.Step(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        // Taken before the asserts, since they may allocate themselves. The counter covers only
        // the calling thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Twenty entities with two tweens each plus one sequence make 41; tweens inside the
        // sequence are not counted.
        Assert.Equal(41, Tweens.PlayingCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void RecycleTweens_ReusesKilledTweenObjects_OnlyWhenTurnedOn()
    {
        using var host = new HeadlessHost(0.25f);
        var value = 0f;
        var system = Tweens.System;
        Assert.False(system.RecycleTweens);
        var first = Tweens.To(() => value, v => value = v, 1f, 0.25f);
        host.Step();
        Assert.NotSame(first, Tweens.To(() => value, v => value = v, 1f, 0.25f));
        host.Step();
        Assert.Equal(0, system.PooledCount);

        system.RecycleTweens = true;
        // The id and loop count are set to values that must not survive in the reused object.
        var recycled = Tweens.To(() => value, v => value = v, 1f, 0.25f).SetId("old").SetLoops(3);
        // Three cycles of 0.25 seconds end in frame 3, so after four frames the object is in the
        // pool.
        host.Step(4);
        Assert.Equal(1, system.PooledCount);
        var reused = Tweens.To(() => value, v => value = v, 2f, 0.5f);
        // With recycling on, an old reference can turn into a different running tween, so callers
        // must not keep using a finished one.
        Assert.Same(recycled, reused);
        Assert.Null(reused.Id);
        Assert.Equal((1, 0.5f, true), (reused.Loops, reused.Duration, reused.IsPlaying));
        host.Step(2);
        Assert.Equal(2f, value);
    }
}
