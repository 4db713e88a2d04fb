using Ravavad.Platform.Core;

namespace Ravavad.Platform.Loop;

/// <summary>Services that platform modules attach to a loop, one per type.</summary>
public sealed class ServiceRegistry : IShared
{
    readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is attached to this game loop");

    /// <summary>The service of type T, created on first use.</summary>
    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        services[typeof(T)] = made;
        return made;
    }
}
