namespace Grinder.Engine.UI;

/// <summary>
/// Listeners of a widget event with a value (a toggle's on/off, a slider's value). Same rules as
/// <see cref="UiEvent"/>: a snapshot per change, no allocation per invoke, failing listeners logged.
/// </summary>
public sealed class UiValueEvent<T>
{
    private readonly UiListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value) => Invoke(null, value);

    internal void Invoke(Core.Component? owner, T value)
    {
        var listeners = _listeners.Snapshot();
        for (var i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { UiEvent.Report(owner, e); }
        }
    }
}
