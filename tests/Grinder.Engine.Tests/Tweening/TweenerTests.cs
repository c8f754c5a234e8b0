/*
 * Checks single tweens created through Tweens.To: when they start, how they ease and loop, how
 * they pause, restart, complete or are killed, and which options they refuse. TweenValue ties a
 * tween to the _value field, which the tests read after stepping a HeadlessHost. A tween made
 * between steps advances in the next step, while one of some length made during Update waits until
 * the following frame. The start value is read when the tween starts, after any delay, and several
 * tests change _value beforehand to prove it.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Engine.Tweening;

namespace Grinder.Engine.Tests.Tweening;

[Collection("Engine statics")]
public class TweenerTests
{
    private float _value;

    /// <summary>
    /// Leaves the ease unset, so a test that expects evenly spaced values has to set Ease.Linear
    /// itself.
    /// </summary>
    private Tweener<float> TweenValue(float end, float duration) => Tweens.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void To_CreatedInUpdate_MovesNothingInItsFrameAndStartsFromTheValueOnItsFirstUpdate()
    {
        using var host = new HeadlessHost(0.25f);
        var probe = Entity.Create("probe").AddComponent<TweenProbe>();
        Tweener<float>? tween = null;
        // The null check creates the tween only in the first frame; later updates keep the same
        // one.
        probe.OnUpdate = () => tween ??= TweenValue(10f, 1f).SetEase(Ease.Linear);
        // Changes the value after the tween was created but before it starts, to tell the two
        // moments apart.
        probe.OnLateUpdate = () => { if (Time.FrameCount == 1) _value = 2f; };

        host.Step();
        Assert.Equal(2f, _value);
        Assert.False(tween!.HasStarted);

        host.Step();
        Assert.Equal(2f, tween.StartValue);
        // From 2 to 10, a quarter of the way is 4. A start value captured at creation would be 0
        // and give 2.5.
        Assert.Equal(4f, _value, 0.0001f);
    }

    [Fact]
    public void To_DefaultEase_IsOutQuad()
    {
        using var host = new HeadlessHost(0.25f);
        var tween = TweenValue(1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        host.Step(2);
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, _value, 0.0001f);
    }

    [Fact]
    public void To_RunsItsDuration_EndsOnTheEndValueCompletesOnceAndIsKilled()
    {
        using var host = new HeadlessHost(1f / 60f);
        var completed = 0;
        var killed = 0;
        var tween = TweenValue(5f, 0.5f).OnComplete(() => completed++).OnKill(() => killed++);
        // Half a second is 30 frames of 1/60, so frame 29 must still be short of the end.
        host.Step(29);
        Assert.Equal(0, completed);
        Assert.NotEqual(5f, _value);
        host.Step();
        Assert.Equal(5f, _value);
        Assert.Equal((1, 1), (completed, killed));
        Assert.False(tween.IsActive);
        // Ten more frames show that the finished tween does not complete again.
        host.Step(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void To_ZeroDurationCreatedInUpdate_CompletesInItsCreationFrame()
    {
        using var host = new HeadlessHost();
        var probe = Entity.Create("probe").AddComponent<TweenProbe>();
        var completedInFrame = -1;
        probe.OnUpdate = () =>
        {
            // Created in frame 2, so that the frame number asserted below cannot be mistaken for
            // the very first frame.
            if (Time.FrameCount == 2) TweenValue(3f, 0f).OnComplete(() => completedInFrame = Time.FrameCount);
        };
        var seenInLateUpdate = 0f;
        probe.OnLateUpdate = () => { if (Time.FrameCount == 2) seenInLateUpdate = _value; };
        host.Step(2);
        Assert.Equal(2, completedInFrame);
        Assert.Equal(3f, seenInLateUpdate);
    }

    [Fact]
    public void SetDelay_WaitsBeforeStarting_AndCapturesTheStartValueAfterTheWait()
    {
        using var host = new HeadlessHost(0.25f);
        var started = false;
        var tween = TweenValue(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        host.Step(1);
        _value = 6f;
        // This frame uses up the 0.5 second delay exactly: the tween starts and reads 6, with no
        // time left over to move.
        host.Step(1);
        Assert.True(started);
        Assert.Equal(6f, tween.StartValue);
        Assert.Equal(6f, _value);
        host.Step(1);
        // A quarter of the way from 6 to 10 is 7.
        Assert.Equal(7f, _value, 0.0001f);
    }

    /// <summary>
    /// The samples are taken every half cycle. With Restart, the sample on a cycle boundary already
    /// belongs to the next cycle and reads 0, and only the last cycle stays on 1. Yoyo with an even
    /// count ends back on the start value, and Incremental adds the whole distance again in each
    /// cycle.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f }, 1f)]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1f, 0.5f, 0f }, 0f)]
    [InlineData(LoopType.Restart, 2, new[] { 0.5f, 0f, 0.5f, 1f }, 1f)]
    [InlineData(LoopType.Incremental, 3, new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f }, 3f)]
    public void SetLoops_PlaysEachCycleOfItsType_AndEndsOnTheFinalCyclesValue(LoopType loopType, int loops, float[] samples, float final)
    {
        using var host = new HeadlessHost(0.25f);
        var completed = 0;
        var steps = 0;
        TweenValue(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, loopType).OnStepComplete(() => steps++).OnComplete(() => completed++);
        var seen = new List<float>();
        for (var i = 0; i < samples.Length; i++)
        {
            host.Step();
            seen.Add(_value);
        }
        Assert.Equal(samples, seen);
        Assert.Equal(final, _value);
        // The last cycle counts as a step too, so OnStepComplete runs as often as there are loops,
        // while OnComplete runs once.
        Assert.Equal((1, loops), (completed, steps));
        host.Step(4);
        Assert.Equal(final, _value);
    }

    [Fact]
    public void SetLoops_YoyoWithEase_PlaysTheBackwardCycleAsTheForwardOneInReverse()
    {
        using var host = new HeadlessHost(0.25f);
        TweenValue(1f, 1f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
        var forward = new List<float>();
        var backward = new List<float>();
        // Gives 0.0625, 0.25 and 0.5625, the squares of 0.25, 0.5 and 0.75.
        for (var i = 0; i < 3; i++) { host.Step(); forward.Add(_value); }
        host.Step();
        Assert.Equal(1f, _value);
        // The way back must read 0.5625, 0.25 and 0.0625; easing the backward cycle afresh from
        // the end value would give other numbers.
        for (var i = 0; i < 3; i++) { host.Step(); backward.Add(_value); }
        backward.Reverse();
        Assert.Equal(forward, backward);
        Assert.Equal(0.0625f, forward[0], 0.0001f);
    }

    [Fact]
    public void SetRelative_ReadsTheEndValueAsAnOffsetFromTheStart()
    {
        using var host = new HeadlessHost(0.25f);
        _value = 4f;
        var tween = TweenValue(2f, 0.5f).SetRelative();
        host.Step(2);
        Assert.Equal(6f, _value);
        // Once started, EndValue holds the absolute target, 4 + 2 = 6, and no longer the offset.
        Assert.Equal(6f, tween.EndValue);
    }

    [Fact]
    public void SetUpdate_IgnoringTimeScale_AdvancesWhileGameTimeIsFrozen()
    {
        using var host = new HeadlessHost(0.25f);
        var scaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        TweenValue(1f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        // The tween on scaled time gets no time from here on and serves as the control for the
        // other one.
        Time.TimeScale = 0f;
        host.Step(2);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, _value, 0.0001f);
    }

    [Fact]
    public void Pause_HoldsTheValue_PlayResumesFromThere()
    {
        using var host = new HeadlessHost(0.25f);
        var tween = TweenValue(1f, 1f).SetEase(Ease.Linear);
        host.Step();
        tween.Pause();
        // These three frames would finish the tween if paused time counted; after Play it goes on
        // from 0.25 to 0.5.
        host.Step(3);
        Assert.Equal(0.25f, _value, 0.0001f);
        Assert.False(tween.IsPlaying);
        tween.Play();
        host.Step();
        Assert.Equal(0.5f, _value, 0.0001f);
    }

    [Fact]
    public void Restart_WithAutoKillOff_ReplaysACompletedTweenFromItsStartValue()
    {
        using var host = new HeadlessHost(0.25f);
        var completed = 0;
        // With auto-kill off, the tween stays active after completing, which Restart needs below.
        var tween = TweenValue(1f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completed++);
        host.Step(3);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        tween.Restart();
        // Restart writes the start value at once, before any further frame runs.
        Assert.Equal(0f, _value);
        host.Step(2);
        Assert.Equal(1f, _value);
        Assert.Equal(2, completed);
    }

    [Theory]
    [InlineData(false, 0, 0.25f)]
    [InlineData(true, 1, 1f)]
    public void Kill_StopsTheTween_AndCompletesOnlyWhenAsked(bool complete, int expectedCompletions, float expectedValue)
    {
        using var host = new HeadlessHost(0.25f);
        var completed = 0;
        var killed = 0;
        var tween = TweenValue(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        host.Step();
        tween.Kill(complete);
        // Enough frames to reach the end value, so a tween that was not really killed would show
        // in the first row.
        host.Step(4);
        Assert.Equal(expectedValue, _value, 0.0001f);
        // OnKill runs once in both rows; OnComplete runs only if completion was asked for.
        Assert.Equal((expectedCompletions, 1), (completed, killed));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Complete_BeforeTheFirstUpdate_JumpsToTheEnd()
    {
        using var host = new HeadlessHost();
        var completed = false;
        // No frame is ever stepped: Complete has to start the tween, skip both cycles and call
        // OnComplete before it returns.
        TweenValue(8f, 1f).SetLoops(2, LoopType.Restart).OnComplete(() => completed = true).Complete();
        Assert.Equal(8f, _value);
        Assert.True(completed);
    }

    [Fact]
    public void To_BoundVector2AndColourForms_ReachTheirEndValues()
    {
        using var host = new HeadlessHost(0.25f);
        var holder = new Vector2Holder();
        var color = Color.Black;
        // The static lambdas cannot capture anything; the tween hands the bound object back to
        // them, and it also becomes the Target.
        var anchored = Tweens.To(holder, static o => ((Vector2Holder)o).Value, static (o, v) => ((Vector2Holder)o).Value = v, new Vector2(-30f, 5f), 0.5f);
        Tweens.To(() => color, c => color = c, Color.White.WithAlpha(0.25f), 0.5f);
        host.Step(2);
        Assert.Same(holder, anchored.Target);
        Assert.Equal(new Vector2(-30f, 5f), holder.Value);
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), color);
    }

    [Fact]
    public void Options_InvalidValues_AreRefused()
    {
        using var host = new HeadlessHost();
        // The refusal comes from the call itself, so no frame has to run.
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1f, 1f).SetLoops(0));
        // -1 means endless, so -2 is the first negative count that is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1f, 1f).SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1f, 1f).SetDelay(-0.1f));
        Assert.Throws<ArgumentNullException>(() => Tweens.To(null!, v => _value = v, 1f, 1f));
    }

    /// <summary>
    /// A class, so that a write through the object parameter reaches the same instance that the
    /// test reads.
    /// </summary>
    private sealed class Vector2Holder
    {
        public Vector2 Value;
    }
}
