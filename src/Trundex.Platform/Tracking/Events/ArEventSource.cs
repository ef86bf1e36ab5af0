using Trundex.Engine.Core;

namespace Trundex.Platform.Tracking.Events;

/// <summary>
/// The tracking SDK's event-source base: per event name, a list of listeners that a dispatch calls
/// in the order they were added, each with an <see cref="ArEvent"/>. Listeners may add and remove
/// listeners while an event is being dispatched: one added then is called from the next dispatch
/// on, one removed then is not called any more, not even later in the same dispatch. A listener's
/// fault is logged and the others are still called.
/// </summary>
public class ArEventSource : Component
{
    private readonly Dictionary<string, Action<ArEvent>[]> _listeners = new(StringComparer.Ordinal);

    public void AddEventListener(string name, Action<ArEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(listener);
        var current = _listeners.TryGetValue(name, out var list) ? list : Array.Empty<Action<ArEvent>>();
        var grown = new Action<ArEvent>[current.Length + 1];
        current.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners[name] = grown;
    }

    /// <summary>Removes the listener's last registration for this name; nothing happens if it has none.</summary>
    public void RemoveEventListener(string name, Action<ArEvent> listener)
    {
        if (!_listeners.TryGetValue(name, out var current)) return;
        var at = Array.LastIndexOf(current, listener);
        if (at < 0) return;
        if (current.Length == 1)
        {
            _listeners.Remove(name);
            return;
        }
        var shrunk = new Action<ArEvent>[current.Length - 1];
        Array.Copy(current, 0, shrunk, 0, at);
        Array.Copy(current, at + 1, shrunk, at, current.Length - at - 1);
        _listeners[name] = shrunk;
    }

    public bool HasEventListener(string name) => _listeners.ContainsKey(name);

    /// <summary>Calls the listeners of <paramref name="name"/> with an event from this component.</summary>
    public void DispatchEvent(string name, object? data = null)
    {
        if (!_listeners.TryGetValue(name, out var listeners)) return;
        var record = new ArEvent(name, this, data);
        for (var i = 0; i < listeners.Length; i++)
        {
            var listener = listeners[i];
            // Lists are replaced, never changed, so this dispatch walks the one it began with.
            if (i > 0 && !IsStillListening(name, listener, listeners, i)) continue;
            try { listener(record); }
            catch (Exception fault) { Runtime.Log.Fault($"A listener of '{name}' on {this} failed", fault); }
        }
    }

    private bool IsStillListening(string name, Action<ArEvent> listener, Action<ArEvent>[] walked, int position)
    {
        if (!_listeners.TryGetValue(name, out var now)) return false;
        if (ReferenceEquals(now, walked)) return true;
        // Count the listener's registrations up to this position against those still there.
        var before = 0;
        for (var j = 0; j <= position; j++)
            if (walked[j] == listener) before++;
        var still = 0;
        foreach (var l in now)
            if (l == listener) still++;
        return still >= before;
    }
}
