namespace Grinder.Engine.UI;

/// <summary>
/// Listeners of a widget event with a value (a toggle's on/off, a slider's value). Same rules as
/// <see cref="UiEvent"/>: a snapshot per change, no allocation per invoke, failing listeners logged.
/// </summary>
public sealed class UiValueEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        for (var i = _listeners.Count - 1; i >= 0; i--)
        {
            if (_listeners[i] != listener) continue;
            _listeners.RemoveAt(i);
            _changed = true;
        }
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value) => Invoke(null, value);

    internal void Invoke(Core.Component? owner, T value)
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        var listeners = _snapshot;
        for (var i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { UiEvent.Report(owner, e); }
        }
    }
}
