namespace Kiln;

/// <summary>
/// The services of one running game, each found under the interface (or type) it was added as. The composition
/// root adds them once at start; a second implementation of the same service is refused, so two parts of the
/// app can never end up talking to different copies of one service.
/// </summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> services = new();
    readonly object gate = new();

    /// <summary>Adds <paramref name="service"/> under <typeparamref name="T"/>; throws when one is already there.</summary>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (gate)
        {
            if (services.TryGetValue(typeof(T), out var existing))
                throw new InvalidOperationException(
                    $"A {typeof(T).Name} service is already registered ({existing.GetType().Name}); refusing {service.GetType().Name}");
            services.Add(typeof(T), service);
        }
        return service;
    }

    /// <summary>The service added under <typeparamref name="T"/>; throws, naming it, when there is none.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>(out var s) ? s : throw new InvalidOperationException($"No {typeof(T).Name} service is registered");

    public bool TryGet<T>(out T service) where T : class
    {
        lock (gate)
        {
            if (services.TryGetValue(typeof(T), out var s))
            {
                service = (T)s;
                return true;
            }
        }
        service = null!;
        return false;
    }

    public T? GetOrNull<T>() where T : class => TryGet<T>(out var s) ? s : null;

    public bool Has<T>() where T : class
    {
        lock (gate) return services.ContainsKey(typeof(T));
    }

    /// <summary>Every registered service, for shutting down the ones that own threads or files.</summary>
    public object[] Snapshot()
    {
        lock (gate) return services.Values.ToArray();
    }
}
