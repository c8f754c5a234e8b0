/*
 * Checks the countdown timer by stepping a test game by a fixed frame time and counting callbacks.
 * Each test builds its own kit, creates a timer, steps whole frames and then compares the end,
 * tick or destroy counts. Frame times of 0.25 add up exactly in floating point, so a 1 second
 * timer ends on the fourth counted frame and not one later. Nothing counts unless the kit is
 * stepped, so the number of steps before each assert is part of the test.
 */
using Grinder.Engine.Core;
using Grinder.Game.Utilities;

namespace Grinder.Game.Tests.Utilities;

public class SimpleTimerTests
{
    [Fact]
    public void Run_EndsOnceWhenCountedTimeReachesDuration_ThenLeavesRunner()
    {
        using var kit = new GameTestKit(0.25f);
        var ends = 0;
        var timer = SimpleTimer.Run(1f, () => ends++)!;
        kit.Step(); // registered, counted 0.25
        kit.Step(3); // 1.0 counted in the fourth update
        Assert.Equal(1, ends);
        Assert.False(timer.IsRegistered);
        // Eight further frames are two more full durations, so a timer that kept counting would
        // raise the count.
        kit.Step(8);
        Assert.Equal(1, ends);
        Assert.Equal(0, SimpleTimerRunner.Instance.TimerCount);
    }

    [Fact]
    public void Create_NeverStarted_NeverEnds()
    {
        using var kit = new GameTestKit(0.25f);
        var ends = 0;
        SimpleTimer.Create(1f, () => ends++);
        kit.Step(20);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void AutoRestart_EndsAboutOncePerSecond_PauseHoldsAndStartContinues()
    {
        using var kit = new GameTestKit(0.25f);
        var ends = 0;
        var timer = SimpleTimer.Run(1f, () => ends++)!.SetAutoRestart(true);
        // Twelve frames of 0.25 are 3 seconds, which gives three ends.
        kit.Step(12);
        Assert.Equal(3, ends);
        timer.Pause();
        // Read after the pause, so the later comparison shows that eight frames took nothing off
        // it.
        var remaining = timer.RemainingTime;
        kit.Step(8);
        Assert.Equal(3, ends);
        Assert.Equal(remaining, timer.RemainingTime);
        timer.Start();
        kit.Step(4);
        Assert.Equal(4, ends);
        timer.Stop();
        kit.Step(8);
        Assert.Equal(4, ends);
    }

    [Fact]
    public void DoNotDestroyOnEnd_StaysRegistered_RestartRunsItAgain_StartAloneDoesNot()
    {
        using var kit = new GameTestKit(0.25f);
        var ends = 0;
        var timer = SimpleTimer.Create(1f, () => ends++)!.SetDoNotDestroyOnEnd(true);
        // Restart also sets going a timer that was only created. The fifth step goes one frame
        // past the end, so the registration check sees a finished timer.
        timer.Restart();
        kit.Step(5);
        Assert.Equal(1, ends);
        Assert.True(timer.IsRegistered);
        timer.Start();
        kit.Step(8);
        Assert.Equal(1, ends);
        timer.Restart();
        kit.Step(4);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void OnTick_RunsEachCountedFrame_AfterLoweringAndBeforeEndCheck()
    {
        using var kit = new GameTestKit(0.25f);
        var seen = new List<float>();
        SimpleTimer? timer = null;
        var ended = false;
        // The variable is declared beforehand because the lambda captures it. The tick first runs
        // inside Step, when the assignment is already done.
        timer = SimpleTimer.Run(1f, () => ended = true)!.OnTick(() => seen.Add(timer!.RemainingTime));
        // Five steps give only four ticks: the last reads 0 before the end action, and the fifth
        // frame no longer ticks.
        kit.Step(5);
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f }, seen);
        Assert.True(ended);
    }

    [Fact]
    public void Stop_CallsBeforeDestroyOnce_NeverTheEndAction()
    {
        using var kit = new GameTestKit(0.25f);
        var ends = 0;
        var destroys = 0;
        var timer = SimpleTimer.Run(1f, () => ends++)!.OnBeforeDestroy(() => destroys++);
        kit.Step();
        timer.Stop();
        kit.Step(6);
        Assert.Equal((0, 1), (ends, destroys));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void NonPositiveDuration_LogsAndReturnsNone(float duration)
    {
        using var kit = new GameTestKit();
        Assert.Null(SimpleTimer.Run(duration, () => { }));
        Assert.Null(SimpleTimer.Create(duration, () => { }));
        // One error comes from each factory call. The text is matched exactly, so rewording the
        // message breaks this test.
        Assert.Equal(2, kit.LogSink.Errors.Count(e => e == "Target time sıfırdan büyük olmalıdır."));
    }

    [Fact]
    public void ConstantOnScenesRightAfterRun_CountsOnThePersistentRunnerAlone_AndSurvivesALoad()
    {
        using var kit = new GameTestKit(0.1f);
        kit.Runtime.Scenes.Code.Register("Next", _ => { });
        var ends = 0;
        SimpleTimer.Run(0.5f, () => ends++)!.SetConstantOnScenes(true);
        var sceneTimerEnds = 0;
        SimpleTimer.Run(0.2f, () => sceneTimerEnds++);
        kit.Runtime.Scenes.LoadScene("Next");
        kit.Step(); // the load destroys the scene runner with its timer
        // Four frames have now counted 0.4 of 0.5 seconds. If two runners both counted the timer,
        // it would lose 0.2 per frame and end by the third.
        kit.Step(3);
        Assert.Equal(0, ends);
        kit.Step(2);
        Assert.Equal(1, ends);
        Assert.Equal(0, sceneTimerEnds);
    }
}
