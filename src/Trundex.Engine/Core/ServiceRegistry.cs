namespace Trundex.Engine.Core;

/// <summary>
/// The services of one runtime, one instance per type, registered by the app's root before the
/// first scene. Nothing is made on first ask: asking for a service that was never registered is an
/// error that names it.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>The registered service; throws when none of this type was registered.</summary>
    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var service) ? (T)service : throw NotRegistered(typeof(T));

    /// <summary>The registered service, or null (for services that a run may do without).</summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));

    /// <summary>The types registered, each with its service.</summary>
    public IReadOnlyDictionary<Type, object> All => _services;

    /// <summary>Registers the service, in place of one of the same type.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    public bool Remove<T>() where T : class => _services.Remove(typeof(T));

    private static InvalidOperationException NotRegistered(Type type) =>
        new($"The service {type.FullName} is not registered on this runtime; the app's root registers the services before the first scene.");
}
