using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Game.Utilities;

/// <summary>
/// Counts its timers down once per frame. Additions and removals are queued, so timers can be created,
/// ended or moved from any callback while the list is walked. A removal also cancels a waiting addition
/// of the same timer, so a timer moved to another runner in its first frame is counted by that runner alone.
/// </summary>
public abstract class BaseSimpleTimerRunner<T> : SingletonBehaviourAutoCreated<T>, ISimpleTimerRunner
    where T : BaseSimpleTimerRunner<T>, new()
{
    private readonly List<SimpleTimer> _timers = new();
    private readonly List<SimpleTimer> _timersToRemove = new();
    private readonly List<SimpleTimer> _timersToAdd = new();

    /// <summary>Timers counted on every frame (after the queues are applied).</summary>
    public int TimerCount => _timers.Count;

    public bool Counts(SimpleTimer timer) => _timers.Contains(timer) || _timersToAdd.Contains(timer);

    public void AddTimer(SimpleTimer timer) => _timersToAdd.Add(timer);

    public void RemoveTimer(SimpleTimer simpleTimer)
    {
        if (_timersToAdd.Remove(simpleTimer)) return;
        _timersToRemove.Add(simpleTimer);
    }

    protected override void Update()
    {
        for (var i = 0; i < _timersToRemove.Count; i++) _timers.Remove(_timersToRemove[i]);
        _timersToRemove.Clear();
        _timers.AddRange(_timersToAdd);
        _timersToAdd.Clear();
        var dt = Time.DeltaTime;
        for (var i = 0; i < _timers.Count; i++)
        {
            var timer = _timers[i];
            try { timer.TickTimer(dt); }
            catch (Exception e) { HookFailure.Report(this, "timer", e); }
        }
    }
}
