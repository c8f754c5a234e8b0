namespace Grinder.Game.Utilities;

/// <summary>Counts registered timers down once per frame; both operations only queue.</summary>
public interface ISimpleTimerRunner
{
    void AddTimer(SimpleTimer timer);

    void RemoveTimer(SimpleTimer simpleTimer);
}
