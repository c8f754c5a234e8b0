/*
 * Drives a frame: Tick advances the clocks once, then calls hook passes and system phases in a
 * fixed order, all reading those same times. Pending starts are drained before the fixed steps,
 * the updates and the late updates, because hooks in between can enable new behaviours.
 * Destruction requests collect in _destroyQueue and _delayedDestroys until RunDestruction applies
 * them late in the frame.
 */
namespace Grinder.Engine.Core;

public sealed partial class EngineRuntime
{
    /// <summary>
    /// Runs one frame of <paramref name="frameSeconds"/> (real time): input, pending starts, fixed steps,
    /// pointer hooks, updates, coroutines, tweens, late updates, destruction, a pending scene switch.
    /// </summary>
    public void Tick(float frameSeconds)
    {
        Time.FrameCount++;
        // Bounds the catch-up work after a stall. With a maximum of 0.1, a 0.5 s frame counts as
        // 0.1 s, and at TimeScale 0.5 game time gains 0.05 s.
        var unscaled = Math.Clamp(frameSeconds, 0f, Time.MaximumDeltaTime);
        Time.UnscaledFrameDelta = unscaled;
        Time.FrameDelta = unscaled * Time.TimeScale;
        Time.UnscaledGameTime += unscaled;
        Time.GameTime += Time.FrameDelta;

        RunSystems(SystemPhase.BeginFrame);
        RunPendingStarts();
        RunFixedSteps();
        RunSystems(SystemPhase.Pointer);
        // Behaviours enabled by fixed steps or pointer hooks get Start before their first Update.
        RunPendingStarts();
        _updates.Run();
        Coroutines.Tick();
        RunSystems(SystemPhase.AfterUpdate);
        RunPendingStarts();
        _lateUpdates.Run();
        RunSystems(SystemPhase.AfterLateUpdate);
        RunDestruction();
        Scenes.ProcessPendingSwitch();
        // Applies destruction requested during the scene switch now rather than a frame later.
        RunDestruction();
        _fixedUpdates.Compact();
        _updates.Compact();
        _lateUpdates.Compact();
        RunSystems(SystemPhase.EndFrame);
    }

    /// <summary>The points of a frame at which every system is called, in frame order; the fixed step has its own loop.</summary>
    private enum SystemPhase
    {
        BeginFrame,
        Pointer,
        AfterUpdate,
        AfterLateUpdate,
        EndFrame,
    }

    private void RunFixedSteps()
    {
        if (Time.TimeScale <= 0f) return;
        var step = Time.FixedDeltaTime;
        // Time left over carries to later frames: with a step of 0.02 and 0.05 s of new game time,
        // two steps run and 0.01 remains. The small tolerance keeps rounding from delaying a step
        // that is due.
        while (Time.FixedGameTime + step <= Time.GameTime + 1e-7)
        {
            Time.FixedGameTime += step;
            Time.InFixedStep = true;
            try
            {
                _fixedUpdates.Run();
                for (var i = 0; i < _systems.Count; i++)
                {
                    try { _systems[i].FixedStep(step); }
                    catch (Exception e) { HookFailure.Report(_systems[i].GetType().Name + ".FixedStep", e); }
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
    }

    private void RunPendingStarts()
    {
        // The count is read again each time, so a behaviour enabled by another's Start is started
        // in this same pass.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            // Cleared before the checks so that a behaviour skipped because it is disabled can be
            // queued again when re-enabled.
            b.StartQueued = false;
            if (b.Started || !b.EnabledState || b.IsDestroyed) continue;
            // Set before the call, so toggling Enabled inside Start does not queue a second one.
            b.Started = true;
            try { b.InvokeStart(); }
            catch (Exception e) { HookFailure.Report(b, "Start", e); }
        }
        _pendingStarts.Clear();
    }

    private void RunDestruction()
    {
        if (_delayedDestroys.Count > 0)
        {
            // Walks backwards so RemoveAt does not shift unvisited entries; requests due in the
            // same frame are therefore queued last first.
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].Time > Time.GameTime) continue;
                QueueDestroy(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }
        // Destruction hooks may ask for more destruction; run until nothing is left.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case Entity e:
                    e.DestroyNow();
                    break;
                // Skips a component whose entity was destroyed earlier in the queue.
                case Component c when !c.IsDestroyed:
                    c.Entity.RemoveComponentNow(c);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    /// <summary>Calls one phase hook on every system in order; a hook that throws is reported and the next system runs.</summary>
    private void RunSystems(SystemPhase phase)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.BeginFrame: system.BeginFrame(); break;
                    case SystemPhase.Pointer: system.Pointer(); break;
                    case SystemPhase.AfterUpdate: system.AfterUpdate(); break;
                    case SystemPhase.AfterLateUpdate: system.AfterLateUpdate(); break;
                    default: system.EndFrame(); break;
                }
            }
            catch (Exception e)
            {
                HookFailure.Report(system.GetType().Name, e);
            }
        }
    }
}
