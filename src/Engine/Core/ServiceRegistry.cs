namespace LimoStrike.Engine;

/// <summary>Services by type: the seams where stand-ins and host backends plug in.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>
    /// The service, made by <paramref name="make"/> from <paramref name="arg"/> the first time. Services are
    /// looked up every frame, so the maker takes its argument instead of capturing it: a static lambda
    /// allocates nothing on the calls that find the service there.
    /// </summary>
    public T GetOrAdd<T, TArg>(TArg arg, Func<TArg, T> make) where T : class
    {
        if (!_services.TryGetValue(typeof(T), out object? s))
        {
            s = make(arg);
            _services[typeof(T)] = s;
        }
        return (T)s;
    }
}
