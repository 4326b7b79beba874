namespace CapsuleGuard.Engine.Core;

/// <summary>
/// Services the host hands to the game beyond the world's own parts (the player's options, say),
/// one per type. The engine never looks inside; a game finds its service by the type it set.
/// </summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>Sets (or replaces) the service of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
    }

    /// <summary>The service of type <typeparamref name="T"/>, or null when none was set.</summary>
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>The service of type <typeparamref name="T"/>, set from <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrSet<T>(Func<T> make) where T : class
    {
        if (Get<T>() is { } service) return service;
        var made = make();
        Set(made);
        return made;
    }
}
