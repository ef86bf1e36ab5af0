namespace Trundex.Engine.Ui;

/// <summary>
/// A list of listeners called in the order they were added. Listeners added or removed while the
/// event runs take effect from its next call. A listener that throws does not keep the later ones
/// from their call; its fault is thrown on once all have run, for the caller's guard to log.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke()
    {
        var listeners = _snapshot ??= _listeners.ToArray();
        List<Exception>? faults = null;
        foreach (var listener in listeners)
        {
            try { listener(); }
            catch (Exception fault) { (faults ??= new()).Add(fault); }
        }
        if (faults is not null) ListenerFaults.Rethrow(faults);
    }
}
