namespace LimoStrike.Engine;

/// <summary>Services by type: the seams where stand-ins and host backends plug in.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (!_services.TryGetValue(typeof(T), out object? s))
        {
            s = make();
            _services[typeof(T)] = s;
        }
        return (T)s;
    }
}
