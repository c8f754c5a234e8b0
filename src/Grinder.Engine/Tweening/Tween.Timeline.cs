namespace Grinder.Engine.Tweening;

public abstract partial class Tween
{
    private int _version;

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds: delay, start, cycles, callbacks, completion.</summary>
    internal void Tick(double dt)
    {
        if (_killed || _complete || !_playing) return;
        var version = _version;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (!_started)
        {
            StartNow();
            if (Interrupted(version)) return;
        }

        var finished = false;
        double duration = CycleDuration;
        if (duration <= 0)
        {
            // Nothing to play: land on the end of the last cycle (the first one when endless).
            _cycle = Loops > 0 ? Loops - 1 : 0;
            _position = 0;
            finished = true;
        }
        else
        {
            _position += dt;
            while (_position >= duration)
            {
                if (Loops > 0 && _cycle >= Loops - 1)
                {
                    _position = duration;
                    finished = true;
                    break;
                }
                var leftover = _position - duration;
                _position = duration;
                Render();
                if (Interrupted(version)) return;
                Invoke(StepCompleteCallback);
                if (Interrupted(version)) return;
                _cycle++;
                _position = leftover;
            }
        }

        Render();
        if (Interrupted(version)) return;
        Invoke(UpdateCallback);
        if (Interrupted(version)) return;
        if (finished) Finish();
    }

    /// <summary>Places a nested tween at <paramref name="localTime"/> seconds of its span (clamped by the sequence).</summary>
    internal void SetNestedTime(double localTime)
    {
        if (!_started)
        {
            if (localTime < Delay) return;
            StartNow();
        }
        var inCycles = Math.Max(localTime - Delay, 0);
        double duration = CycleDuration;
        var loops = Math.Max(Loops, 1);
        bool done;
        if (duration <= 0)
        {
            _cycle = loops - 1;
            _position = 0;
            done = true;
        }
        else
        {
            var cycle = Math.Floor(inCycles / duration);
            done = cycle >= loops;
            _cycle = done ? loops - 1 : (int)cycle;
            _position = done ? duration : inCycles - cycle * duration;
        }
        Render();
        Invoke(UpdateCallback);
        if (!done)
        {
            _complete = false;
        }
        else if (!_complete)
        {
            _complete = true;
            Invoke(CompleteCallback);
        }
    }

    private bool Interrupted(int version) => _killed || version != _version;

    private void StartNow()
    {
        _started = true;
        Startup();
        Invoke(StartCallback);
    }

    /// <summary>Seconds into the current cycle as it is shown: counted from the cycle's end in a backward yoyo cycle.</summary>
    private protected double ShownPosition { get; private set; }

    private protected void Render()
    {
        var fraction = CycleDuration > 0f ? (float)Math.Clamp(_position / CycleDuration, 0, 1) : 1f;
        ShownPosition = _position;
        if (LoopType == LoopType.Yoyo && (_cycle & 1) == 1)
        {
            fraction = 1f - fraction;
            ShownPosition = CycleDuration - _position;
        }
        Apply(fraction, _cycle);
    }

    private void Finish()
    {
        _complete = true;
        _playing = false;
        var version = _version;
        Invoke(StepCompleteCallback);
        if (Interrupted(version)) return;
        Invoke(CompleteCallback);
        if (AutoKill && !Interrupted(version)) KillNow(notify: true);
    }

    private void CompleteNow()
    {
        _delayLeft = 0;
        var version = _version;
        if (!_started)
        {
            StartNow();
            if (Interrupted(version)) return;
        }
        _cycle = Loops - 1;
        _position = CycleDuration;
        RenderFinal();
        if (Interrupted(version)) return;
        Finish();
    }

    /// <summary>Shows the end state for <see cref="Complete"/>; sequences skip their inner callbacks here.</summary>
    private protected virtual void RenderFinal() => Render();

    /// <summary>Shows the start of the first cycle again, for <see cref="Restart"/>.</summary>
    private protected virtual void Rewind() => Render();

    /// <summary>Called once when the tween is killed, before its kill callback.</summary>
    private protected virtual void OnKilled()
    {
    }

    internal void KillNow(bool notify)
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        OnKilled();
        if (notify) Invoke(KillCallback);
    }
}
