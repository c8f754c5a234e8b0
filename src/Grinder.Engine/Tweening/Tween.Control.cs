namespace Grinder.Engine.Tweening;

public abstract partial class Tween
{
    /// <summary>Resumes a paused tween where it stopped; no effect if it is playing, complete or killed. Tweens play on creation.</summary>
    public void Play()
    {
        EnsureTopLevel();
        if (!_killed && !_complete) _playing = true;
    }

    /// <summary>Stops advancing until <see cref="Play"/>; the value stays where it is.</summary>
    public void Pause()
    {
        EnsureTopLevel();
        if (!_killed) _playing = false;
    }

    /// <summary>
    /// Goes back to the start (delay included) and plays. Start values captured earlier are kept and shown at
    /// once. No effect once killed: turn auto-kill off to replay a completed tween.
    /// </summary>
    public void Restart()
    {
        EnsureTopLevel();
        if (_killed) return;
        _version++;
        _delayLeft = Delay;
        _cycle = 0;
        _position = 0;
        _complete = false;
        _playing = true;
        if (_started) Rewind();
    }

    /// <summary>
    /// Kills the tween: it stops where it is and the kill callback runs, but not the completion callback. With
    /// <paramref name="complete"/> true a tween with finite loops first jumps to its end and completes (a
    /// sequence skips its inner callbacks); an endless one is just killed. Safe inside any tween callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        EnsureTopLevel();
        if (complete && !_complete && Loops > 0) CompleteNow();
        KillNow(notify: true);
    }

    /// <summary>Jumps to the end and completes (callbacks included, a sequence's inner callbacks excepted); no effect on endless tweens.</summary>
    public void Complete()
    {
        EnsureTopLevel();
        if (_killed || _complete || Loops < 0) return;
        CompleteNow();
    }
}
