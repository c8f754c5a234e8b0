namespace Grinder.Engine.UI;

/// <summary>
/// The listeners of a widget event: added in order, removed by equality, and read through a snapshot that is
/// copied only on the first read after a change, so invoking allocates nothing.
/// </summary>
internal sealed class UiListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _listeners = new();
    private TDelegate[] _snapshot = Array.Empty<TDelegate>();
    private bool _changed;

    public int Count => _listeners.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>Removes every occurrence of an equal delegate (same method and target).</summary>
    public void Remove(TDelegate listener)
    {
        for (var i = _listeners.Count - 1; i >= 0; i--)
        {
            if (_listeners[i] != listener) continue;
            _listeners.RemoveAt(i);
            _changed = true;
        }
    }

    public void Clear()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _changed = true;
    }

    /// <summary>The listeners as of now; later changes do not touch the returned array.</summary>
    public TDelegate[] Snapshot()
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        return _snapshot;
    }
}
