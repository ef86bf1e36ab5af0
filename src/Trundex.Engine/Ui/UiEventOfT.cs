/*
 * Calls its delegates in the order added, from an array copy kept between calls and dropped
 * whenever the list changes.
 */
namespace Trundex.Engine.Ui;

/// <summary>A <see cref="UiEvent"/> whose listeners are told a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Takes out the first match only, so a listener added twice still runs once.
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke(T value)
    {
        // Looping over the copy lets a listener add or remove listeners without breaking the
        // enumeration.
        var listeners = _snapshot ??= _listeners.ToArray();
        List<Exception>? faults = null;
        foreach (var listener in listeners)
        {
            try { listener(value); }
            catch (Exception fault) { (faults ??= new()).Add(fault); }
        }
        if (faults is not null) ListenerFaults.Rethrow(faults);
    }
}
