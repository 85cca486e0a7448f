namespace CarMissions.Engine;

/// <summary>
/// The services one engine holds for the layers above it (the outside services, the game's
/// settings and switches), one instance per type. Each engine has its own, so two engines in one
/// process (tests side by side) never see each other's.
/// </summary>
public sealed class EngineServices
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>The service of type <typeparamref name="T"/>; fails when none was put in.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"this engine holds no {typeof(T).Name}");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Puts in (or replaces) the service of type <typeparamref name="T"/>.</summary>
    public T Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
        return service;
    }

    /// <summary>The service of type <typeparamref name="T"/>, made with <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }
}
