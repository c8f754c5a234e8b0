/*
 * Exercises SimpleTimer by hand and reports through the log: a stopped against a started timer, a
 * repeating one that can be paused, and one that outlives a level load. The repeating and
 * persistent timers are kept in fields so that later calls can control them, and the entity itself
 * survives scene loads.
 */
using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Game.Utilities;

/// <summary>A development aid that shows how the timers are used; its operations are called by hand, never by the game. No shipped scene uses it.</summary>
public sealed class SimpleTimerTest : Behaviour
{
    private SimpleTimer? _timer_Should_AutoRestart;
    private float _autoRestartTime;
    private SimpleTimer? _timer_Should_Be_Constant_OnScenes;

    protected override void Awake() => Entity.DontDestroyOnLoad(Entity);

    public void SimpleTest()
    {
        var noted = Time.DeltaTime;
        // Create leaves the timer stopped, so TickTimer returns at once and this callback does not
        // run; Run below also starts its timer.
        SimpleTimer.Create(1f, () => Log.Error("That should not happen!"));
        SimpleTimer.Run(1f, () =>
        {
            Log.Info("------");
            Log.Info("That should happen!");
            var difference = Time.DeltaTime - noted;
            if (difference > 0.1f) Log.Error("That should not happen!");
            Log.Info("Time: " + difference);
            Log.Info("------");
        });
    }

    public void Should_AutoRestart()
    {
        _autoRestartTime = Time.TimeSinceStart;
        // Ends the timer of an earlier call, which would otherwise go on repeating beside the new
        // one.
        _timer_Should_AutoRestart?.Stop();
        _timer_Should_AutoRestart = SimpleTimer.Run(1f, () =>
        {
            Log.Info("AutoRestart Delta Time: " + (Time.TimeSinceStart - _autoRestartTime));
            // Measures each cycle by itself. With steady 0.3 s frames the fourth tick takes 1 s
            // below zero, so about 1.2 s is logged.
            _autoRestartTime = Time.TimeSinceStart;
        })?.SetAutoRestart(true);
    }

    public void Pause_AutoRestart() => _timer_Should_AutoRestart?.Pause();

    public void Continue_AutoRestart()
    {
        // Pause keeps the remaining time, so a timer paused with 0.4 s left logs about 0.4 s after
        // this.
        _autoRestartTime = Time.TimeSinceStart;
        _timer_Should_AutoRestart?.Start();
    }

    public void Restart_AutoRestart()
    {
        _autoRestartTime = Time.TimeSinceStart;
        _timer_Should_AutoRestart?.Restart();
    }

    /// <summary>
    /// Stop also takes the timer off its runner, so Start or Restart cannot make it count again.
    /// </summary>
    public void Stop_AutoRestart() => _timer_Should_AutoRestart?.Stop();

    public void Should_Be_Constant_OnScenes()
    {
        _timer_Should_Be_Constant_OnScenes?.Stop();
        _timer_Should_Be_Constant_OnScenes = SimpleTimer.Run(1f, () => Log.Info("Constant Timer " + Time.DeltaTime))
            ?.SetAutoRestart(true)
            .SetConstantOnScenes(true);
        SimpleTimer.Run(2f, LoadNextLevel);
    }

    public void Stop_Should_Be_Constant_OnScenes()
    {
        // Set before Stop, because Stop invokes this callback synchronously.
        _timer_Should_Be_Constant_OnScenes?.OnBeforeDestroy(() => _timer_Should_Be_Constant_OnScenes = null);
        _timer_Should_Be_Constant_OnScenes?.Stop();
    }

    private static void LoadNextLevel()
    {
        Log.Info("Loading Next Level");
        GameManager.Instance!.LoadNextLevel();
    }
}
