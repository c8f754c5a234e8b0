/*
 * Steps each coroutine as a stack of enumerators: Start runs it to its first yield, and Tick
 * resumes those whose wait is over. Advance records what was yielded and IsReady tests it on later
 * frames. Stopping only marks a coroutine finished; removal waits for the end of Tick, so a stop
 * made by running coroutine code does not shift the list being walked.
 */
using System.Collections;

namespace Grinder.Engine.Core;

/// <summary>
/// Runs coroutines once per frame after the updates. A coroutine stops when it ends, when it is stopped,
/// or when its behaviour's entity is deactivated or destroyed; disabling the behaviour alone does not stop it.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private bool _needsCompaction;

    public int Count => _running.Count;

    internal Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.Entity.IsLive || !owner.Entity.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because '{owner.Entity?.Name}' is not active.");
            return null;
        }
        var coroutine = new Coroutine(owner, routine);
        // Listed before its first step, so a StopAll called from within that step finds it.
        _running.Add(coroutine);
        Advance(coroutine);
        return coroutine;
    }

    internal void Stop(Coroutine coroutine)
    {
        if (coroutine.IsFinished) return;
        coroutine.IsFinished = true;
        _needsCompaction = true;
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner) Stop(_running[i]);
        }
    }

    internal void Tick()
    {
        // Coroutines started during this pass have already run to their first yield, so the fixed
        // count leaves them for the next Tick.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _running[i];
            if (!c.IsFinished && IsReady(c)) Advance(c);
        }
        if (_needsCompaction)
        {
            _running.RemoveAll(static c => c.IsFinished);
            _needsCompaction = false;
        }
    }

    internal void Clear() => _running.Clear();

    private static bool IsReady(Coroutine c)
    {
        if (Time.FrameCount < c.ResumeFrame) return false;
        switch (c.Waiting)
        {
            case null: return true;
            case WaitForSeconds: return Time.GameTime >= c.ResumeTime;
            case WaitUntil until: return Evaluate(c, until.Condition, true);
            case WaitWhile whileCond: return Evaluate(c, whileCond.Condition, false);
            // Stopping the awaited coroutine also releases the waiter, since ending and stopping
            // both set IsFinished.
            case Coroutine other: return other.IsFinished;
            default: return true;
        }
    }

    private static bool Evaluate(Coroutine c, Func<bool> condition, bool want)
    {
        try { return condition() == want; }
        catch (Exception e)
        {
            HookFailure.Report(c.Owner, "coroutine condition", e);
            // A condition that throws counts as met, so it is not retried and reported every
            // frame.
            return true;
        }
    }

    private void Advance(Coroutine c)
    {
        while (true)
        {
            if (c.IsFinished) return;
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                HookFailure.Report(c.Owner, "coroutine", e);
                Stop(c);
                return;
            }
            // The routine may have stopped itself during MoveNext; what it yielded is then
            // ignored.
            if (c.IsFinished) return;
            if (!moved)
            {
                // The parent enumerator continues in the same frame when a nested one ends.
                c.Stack.Pop();
                if (c.Stack.Count == 0) { Stop(c); return; }
                continue;
            }

            var current = top.Current;
            // A yield in frame 10 resumes in frame 11 at the earliest, even if its wait is already
            // over.
            c.ResumeFrame = Time.FrameCount + 1;
            c.Waiting = current;
            switch (current)
            {
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    // Waits in scaled game time: 2 seconds yielded at GameTime 5 end on the first
                    // Tick at 7 or later.
                    c.ResumeTime = Time.GameTime + wait.Seconds;
                    return;
                default:
                    return;
            }
        }
    }
}
