using Grinder.Engine.Core;

namespace Grinder.Game.Utilities;

/// <summary>
/// A one-shot or repeating countdown with a fluent interface, counted by the scene runner
/// (<see cref="SimpleTimerRunner"/>, dies with its scene) or the persistent one (<see cref="SimpleTimerConstantRunner"/>).
/// </summary>
public sealed class SimpleTimer
{
    private readonly float _targetTimeStart;
    private readonly Action? _endAction;
    private bool _doNotDestroyOnEnd;
    private bool _autoRestart;
    private float _targetTime;
    private bool _stopped;
    private ISimpleTimerRunner? _runner;
    private Action? _onBeforeDestroy;
    private Action? _onTick;

    private SimpleTimer(float targetTime, Action? endAction)
    {
        _stopped = true;
        _targetTime = _targetTimeStart = targetTime;
        _endAction = endAction;
    }

    /// <summary>Seconds remaining.</summary>
    public float RemainingTime => _targetTime;

    public bool IsStopped => _stopped;

    /// <summary>Whether a runner still counts this timer.</summary>
    public bool IsRegistered => _runner != null;

    /// <summary>A new stopped timer on the scene runner, or null (with an error line) when <paramref name="targetTime"/> is not positive.</summary>
    public static SimpleTimer? Create(float targetTime, Action? endAction)
    {
        if (targetTime <= 0f)
        {
            Log.Error("Target time sıfırdan büyük olmalıdır.");
            return null;
        }
        var timer = new SimpleTimer(targetTime, endAction);
        timer.SetRunner(false);
        return timer;
    }

    /// <summary><see cref="Create"/>, then started.</summary>
    public static SimpleTimer? Run(float targetTime, Action? endAction)
    {
        var timer = Create(targetTime, endAction);
        if (timer != null) timer._stopped = false;
        return timer;
    }

    public SimpleTimer SetAutoRestart(bool autoRestart)
    {
        _autoRestart = autoRestart;
        return this;
    }

    /// <summary>Moves the timer to the persistent runner (true) or the scene runner (false).</summary>
    public SimpleTimer SetConstantOnScenes(bool constantOnScenes)
    {
        SetRunner(constantOnScenes);
        return this;
    }

    public SimpleTimer SetDoNotDestroyOnEnd(bool doNotDestroyOnEnd)
    {
        _doNotDestroyOnEnd = doNotDestroyOnEnd;
        return this;
    }

    public SimpleTimer OnBeforeDestroy(Action? onBeforeDestroy)
    {
        _onBeforeDestroy = onBeforeDestroy;
        return this;
    }

    public SimpleTimer OnTick(Action? onTick)
    {
        _onTick = onTick;
        return this;
    }

    public void Start() => _stopped = false;

    public void Pause() => _stopped = true;

    public void Stop()
    {
        _stopped = true;
        _targetTime = 0f;
        DestroyTimer();
    }

    public void Restart()
    {
        _stopped = false;
        _targetTime = _targetTimeStart;
    }

    /// <summary>One counting step; called by the runners.</summary>
    public void TickTimer(float tick)
    {
        if (_stopped) return;
        if (_targetTime <= 0f) return;
        _targetTime -= tick;
        _onTick?.Invoke();
        if (_targetTime > 0f) return;
        _endAction?.Invoke();
        if (_autoRestart)
        {
            _stopped = false;
            _targetTime = _targetTimeStart;
        }
        else if (!_doNotDestroyOnEnd)
        {
            DestroyTimer();
        }
    }

    private void DestroyTimer()
    {
        _onBeforeDestroy?.Invoke();
        if (_runner == null) return;
        _runner.RemoveTimer(this);
        _runner = null;
    }

    private void SetRunner(bool isConstantOnScenes)
    {
        _runner?.RemoveTimer(this);
        _runner = isConstantOnScenes ? SimpleTimerConstantRunner.Instance : SimpleTimerRunner.Instance;
        _runner.AddTimer(this);
    }
}
