using System.Diagnostics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tweening;

/// <summary>
/// Owns the tweens of one runtime and advances them once per frame in <see cref="AfterUpdate"/> (after the
/// behaviours' updates and coroutines, before the late updates), by <see cref="Time.DeltaTime"/> or, for
/// tweens set to ignore the time scale, by <see cref="Time.UnscaledDeltaTime"/>. A tween is first advanced in
/// the frame after its creation, except a zero-length one without delay, which completes in its creation frame.
/// Killed tweens are removed at the end of the pass, so killing from any callback is safe. Cost per frame:
/// one pass over the live top-level tweens; nothing is allocated. Reach it through <see cref="Tweens"/>.
/// </summary>
public sealed partial class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new();
    private bool _updating;

    /// <summary>Live top-level tweens (playing, paused or complete with auto-kill off). Counting walks the list.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.IsActive && !t.IsNested) count++;
            }
            return count;
        }
    }

    /// <summary>Live top-level tweens that are playing (not paused, not complete).</summary>
    public int PlayingCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.IsPlaying && !t.IsNested) count++;
            }
            return count;
        }
    }

    /// <summary>Wall time of the last frame's tween pass (for reports and benchmarks).</summary>
    public TimeSpan LastUpdateTime { get; private set; }

    /// <summary>Takes ownership of a new tween; it is first advanced in the next frame.</summary>
    internal void Register(Tween tween)
    {
        tween.Owner = this;
        tween.CreatedFrame = Time.FrameCount;
        _tweens.Add(tween);
    }

    protected internal override void AfterUpdate()
    {
        var started = Stopwatch.GetTimestamp();
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        var frame = Time.FrameCount;
        var removals = false;
        _updating = true;
        try
        {
            // Tweens created by callbacks are appended and seen in this pass; they wait for the next frame unless instant.
            for (var i = 0; i < _tweens.Count; i++)
            {
                var tween = _tweens[i];
                if (!tween.IsActive || tween.IsNested)
                {
                    removals = true;
                    continue;
                }
                if (tween.CreatedFrame == frame && !tween.IsInstant) continue;
                if (tween.IsTargetDestroyed())
                {
                    tween.KillNow(notify: false);
                    removals = true;
                    continue;
                }
                Advance(tween, tween.IgnoresTimeScale ? unscaled : scaled);
                if (!tween.IsActive) removals = true;
            }
        }
        finally
        {
            _updating = false;
        }
        if (removals) RemoveDead();
        LastUpdateTime = Stopwatch.GetElapsedTime(started);
    }

    protected internal override void Shutdown()
    {
        for (var i = 0; i < _tweens.Count; i++) _tweens[i].KillNow(notify: false);
        _tweens.Clear();
        ClearPools();
    }

    /// <summary>Kills every live top-level tween whose id equals <paramref name="idOrTarget"/> or whose target is it.</summary>
    internal int Kill(object idOrTarget, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.IsNested || !Matches(tween, idOrTarget)) continue;
            tween.Kill(complete);
            killed++;
        }
        RemoveDeadUnlessUpdating();
        return killed;
    }

    internal int KillAll(bool complete)
    {
        var killed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.IsNested) continue;
            tween.Kill(complete);
            killed++;
        }
        RemoveDeadUnlessUpdating();
        return killed;
    }

    /// <summary>Runs <paramref name="action"/> on every live top-level match; returns how many matched.</summary>
    internal int ForEach(object idOrTarget, Action<Tween> action)
    {
        var matched = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.IsNested || !Matches(tween, idOrTarget)) continue;
            action(tween);
            matched++;
        }
        return matched;
    }

    internal bool IsTweening(object idOrTarget)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && !tween.IsNested && !tween.IsComplete && Matches(tween, idOrTarget)) return true;
        }
        return false;
    }

    private static bool Matches(Tween tween, object idOrTarget) =>
        Equals(tween.Id, idOrTarget)
        || ReferenceEquals(tween.Target, idOrTarget)
        || (idOrTarget is Transform transform && ReferenceEquals(tween.Target, transform.Entity));

    private static void Advance(Tween tween, float dt)
    {
        try
        {
            tween.Tick(dt);
        }
        catch (Exception e)
        {
            // A getter or setter that throws would throw every frame: report once and drop the tween.
            HookFailure.Report("Tween (id " + (tween.Id?.ToString() ?? "none") + ")", e);
            tween.KillNow(notify: false);
        }
    }

    private void RemoveDeadUnlessUpdating()
    {
        if (!_updating) RemoveDead();
    }

    private void RemoveDead()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.IsNested) continue;
            if (!tween.IsActive)
            {
                Recycle(tween);
                continue;
            }
            _tweens[write++] = tween;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
