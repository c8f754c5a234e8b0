/*
 * Checks how a sequence lays tweens, callbacks and gaps on one timeline and plays them with loops,
 * easing, completion and locking. Linear builds a tween over one slot of _values, callbacks write
 * to _events, and the tests compare both after stepping the host. Frames of 0.25 seconds and
 * durations that are multiples of it keep the sampled values exact, so they are compared without a
 * tolerance. A sequence has to be fully built before the host steps, because a started one refuses
 * further tweens.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;

namespace Grinder.Engine.Tests.Tweening;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because Tweens and Time are
/// static.
/// </summary>
[Collection("Engine statics")]
public class SequenceTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the slots start at zero and the event list
    /// starts empty.
    /// </summary>
    private readonly float[] _values = new float[4];
    private readonly List<string> _events = new();

    /// <summary>
    /// The getter runs when the tween starts, not when it is built, so an earlier tween may still
    /// change the slot.
    /// </summary>
    private Tweener<float> Linear(int slot, float end, float duration) =>
        Tweens.To(() => _values[slot], v => _values[slot] = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertAndCallbacks_MixedTimeline_EachRunsAtItsTime()
    {
        using var host = new HeadlessHost(0.25f);
        // Resulting spans in seconds: slot 0 from 0 to 1, slot 1 joined at 0 to 0.5, slot 2 from 1
        // to 1.5, slot 3 inserted at 0.5 to 1. The inserts fall inside that range and leave the
        // length at 1.5.
        var sequence = Tweens.Sequence()
            .Append(Linear(0, 1f, 1f))
            .Join(Linear(1, 1f, 0.5f))
            .AppendCallback(() => _events.Add("after first in frame " + Time.FrameCount))
            .Append(Linear(2, 1f, 0.5f))
            .Insert(0.5f, Linear(3, 1f, 0.5f))
            .InsertCallback(0.25f, () => _events.Add("quarter in frame " + Time.FrameCount));
        Assert.Equal(1.5f, sequence.Duration);

        host.Step(2);
        Assert.Equal(new[] { 0.5f, 1f, 0f, 0f }, _values);
        host.Step(1);
        Assert.Equal(new[] { 0.75f, 1f, 0f, 0.5f }, _values);
        host.Step(3);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, _values);
        // The first step is frame 1, so the callback at 0.25 seconds runs in frame 1 and the one
        // at 1 second in frame 4.
        Assert.Equal(new[] { "quarter in frame 1", "after first in frame 4" }, _events);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Append_SecondTweenOnTheSameValue_StartsWhereTheFirstEnded()
    {
        using var host = new HeadlessHost(0.25f);
        Tweens.Sequence().Append(Linear(0, 4f, 0.5f)).Append(Linear(0, 0f, 0.5f));
        host.Step(1);
        Assert.Equal(2f, _values[0]);
        // Frame 3 is half way through the second tween, from 4 down to 0. Had it taken its start
        // when appended, it would run from 0 to 0 and give 0 here.
        host.Step(2);
        Assert.Equal(2f, _values[0]);
        host.Step(1);
        Assert.Equal(0f, _values[0]);
    }

    [Fact]
    public void PrependAndIntervals_AroundATween_ShiftItsStart()
    {
        using var host = new HeadlessHost(0.25f);
        // Each prepend pushes back what is already there: slot 0 moves from 0 to 0.25 and then to
        // 0.5, so it runs from 0.5 to 1 second. The closing interval keeps the sequence active
        // until 1.5, although nothing moves.
        var sequence = Tweens.Sequence()
            .Append(Linear(0, 1f, 0.5f))
            .PrependInterval(0.25f)
            .Prepend(Linear(1, 1f, 0.25f))
            .AppendInterval(0.5f);
        Assert.Equal(1.5f, sequence.Duration);
        host.Step(1);
        Assert.Equal((0f, 1f), (_values[0], _values[1]));
        host.Step(2);
        Assert.Equal(0.5f, _values[0]);
        host.Step(2);
        Assert.True(sequence.IsActive);
        host.Step(1);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void SetLoops_Restart_ReplaysTheWholeTimelineAndItsCallbacks()
    {
        using var host = new HeadlessHost(0.25f);
        var completed = 0;
        Tweens.Sequence()
            .AppendCallback(() => _events.Add("start"))
            .Append(Linear(0, 1f, 0.5f))
            .AppendCallback(() => _events.Add("end"))
            .SetLoops(3)
            .OnComplete(() => completed++);
        // Three frames make 0.75 seconds, which is 0.25 into the second cycle of 0.5 seconds.
        host.Step(3);
        Assert.Equal(0.5f, _values[0]);
        host.Step(3);
        Assert.Equal(1f, _values[0]);
        Assert.Equal(new[] { "start", "end", "start", "end", "start", "end" }, _events);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void SetLoops_Yoyo_PlaysTheTimelineBackwardsAndRunsTurningPointCallbacksOnce()
    {
        using var host = new HeadlessHost(0.25f);
        Tweens.Sequence()
            .AppendCallback(() => _events.Add("start"))
            .Append(Linear(0, 1f, 0.5f))
            .Append(Linear(1, 1f, 0.5f))
            .AppendCallback(() => _events.Add("end"))
            .SetLoops(2, LoopType.Yoyo);
        host.Step(4);
        Assert.Equal(new[] { 1f, 1f }, _values[..2]);
        host.Step(1);
        Assert.Equal(new[] { 1f, 0.5f }, _values[..2]);
        // At 1.75 seconds the backward cycle stands at 0.25 on the timeline: slot 0 is half way
        // and slot 1 is back at its start.
        host.Step(2);
        Assert.Equal(new[] { 0.5f, 0f }, _values[..2]);
        host.Step(1);
        Assert.Equal(new[] { 0f, 0f }, _values[..2]);
        // The end callback lies on the turning point that both cycles share and must run once; the
        // start callback runs again when the backward cycle reaches 0.
        Assert.Equal(new[] { "start", "end", "start" }, _events);
    }

    [Fact]
    public void Sequence_DefaultEaseIsLinear_AndItsEaseBendsTheTimeline()
    {
        using var host = new HeadlessHost(0.25f);
        var plain = Tweens.Sequence().Append(Linear(0, 1f, 1f));
        Tweens.Sequence().Append(Linear(1, 1f, 1f)).SetEase(Ease.InQuad);
        Assert.Equal(Ease.Linear, plain.Ease);
        // Half way, InQuad turns 0.5 into 0.25, so the linear inner tween is sampled at a quarter
        // of its length.
        host.Step(2);
        Assert.Equal(new[] { 0.5f, 0.25f }, _values[..2]);
    }

    [Fact]
    public void Kill_WithComplete_JumpsToTheEndWithoutInnerCallbacks()
    {
        using var host = new HeadlessHost(0.25f);
        var completed = 0;
        var sequence = Tweens.Sequence()
            .Append(Linear(0, 1f, 1f))
            .AppendCallback(() => _events.Add("inner"))
            .Append(Linear(1, 2f, 1f))
            .OnComplete(() => completed++);
        host.Step();
        // One frame in, the second tween has not started, yet completing must still bring it to
        // its end value.
        sequence.Kill(complete: true);
        Assert.Equal(new[] { 1f, 2f }, _values[..2]);
        Assert.Empty(_events);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void NestedTween_AfterAppend_IsLockedAndDrivenByItsSequence()
    {
        using var host = new HeadlessHost(0.25f);
        var inner = Linear(0, 1f, 0.5f);
        var sequence = Tweens.Sequence().Append(inner);
        Assert.True(inner.IsNested);
        Assert.Throws<InvalidOperationException>(() => inner.Pause());
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
        Assert.Throws<InvalidOperationException>(() => inner.SetLoops(2));
        // A tween can belong to only one sequence, so a second Append is refused.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(inner));
        Assert.Equal(0, Tweens.Kill(inner));
        var late = Linear(1, 1f, 1f);
        host.Step();
        Assert.Equal(0.5f, _values[0]);
        // The step has also started the late tween, which alone would cause an ArgumentException;
        // the exact type expected here shows that the refusal comes from the running sequence.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(late));
    }

    [Fact]
    public void Append_EndlessStartedOrKilledTween_IsRefused()
    {
        using var host = new HeadlessHost(0.25f);
        var sequence = Tweens.Sequence();
        Assert.Throws<ArgumentException>(() => sequence.Append(Linear(0, 1f, 1f).SetLoops(-1)));
        // Left outside a sequence, this tween starts by itself in the next step, which makes it
        // unfit for appending.
        var started = Linear(1, 1f, 1f);
        var killed = Linear(2, 1f, 1f);
        killed.Kill();
        host.Step();
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(started));
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(killed));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Sequence().Insert(-1f, Linear(3, 1f, 1f)));
    }

    [Fact]
    public void Sequence_CallbacksOnlyWithNoLength_RunInTheCreationFrame()
    {
        using var host = new HeadlessHost();
        var probe = Entity.Create("probe").AddComponent<TweenProbe>();
        probe.OnUpdate = () =>
        {
            // A sequence with no length need not wait for the next frame, even when it is created
            // during Update.
            if (Time.FrameCount == 1) Tweens.Sequence().AppendCallback(() => _events.Add("frame " + Time.FrameCount));
        };
        host.Step();
        Assert.Equal(new[] { "frame 1" }, _events);
    }
}
