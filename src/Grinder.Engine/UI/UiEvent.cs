using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

/// <summary>
/// Listeners of a widget event without an argument (a button's click). <see cref="Invoke"/> calls the
/// listeners present when it starts, in the order they were added; one added or removed meanwhile takes
/// part from the next invoke. Invoking allocates nothing, except one copy of the list on the first invoke
/// after a change. An exception thrown by a listener is logged and the next listener runs.
/// </summary>
public sealed class UiEvent
{
    private readonly UiListenerList<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener; the same one added twice is called twice.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes every occurrence of an equal delegate (same method and target).</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke() => Invoke(null);

    internal void Invoke(Component? owner)
    {
        var listeners = _listeners.Snapshot();
        for (var i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Report(owner, e); }
        }
    }

    internal static void Report(Component? owner, Exception e)
    {
        if (owner != null) HookFailure.Report(owner, "event listener", e);
        else HookFailure.Report("UI event listener", e);
    }
}
