using Ravavad.Platform.Core;

namespace Ravavad.Platform.Loop;

/// <summary>
/// Services that platform modules attach to a loop, one per type. Safe to use from a scene
/// builder on a worker thread while the main thread runs frames: every access takes a lock
/// (uncontended on the main thread, and allocation-free).
/// </summary>
public sealed class ServiceRegistry : IShared
{
    readonly Dictionary<Type, object> services = new();
    readonly Lock gate = new();

    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (gate) services[typeof(T)] = service;
    }

    public T? Get<T>() where T : class
    {
        lock (gate) return services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is attached to this game loop");

    /// <summary>The service of type T, created on first use (once, whichever thread asks first).</summary>
    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        lock (gate)
        {
            if (services.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = create();
            services[typeof(T)] = made;
            return made;
        }
    }
}
