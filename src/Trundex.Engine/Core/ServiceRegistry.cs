namespace Trundex.Engine.Core;

/// <summary>One instance per type for the whole run: platform singletons live here, not in statics.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public bool Remove<T>() where T : class => _services.Remove(typeof(T));
}
