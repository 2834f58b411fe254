namespace Engine;

/// <summary>
/// The game's static state (singleton slots, counters) kept per world, so each new world starts
/// clean. Each slot type is made on first use and lives as long as the world.
/// </summary>
public sealed class WorldStatics
{
    private readonly Dictionary<Type, object> slots = [];

    public T Get<T>()
        where T : class, new()
    {
        if (!slots.TryGetValue(typeof(T), out var slot))
        {
            slot = new T();
            slots.Add(typeof(T), slot);
        }

        return (T)slot;
    }

    public void Clear() => slots.Clear();
}

/// <summary>Services by type: the audio backend, the text measurer, caches of the asset system.</summary>
public sealed class WorldServices
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? Find<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>()
        where T : class => Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service in this world.");
}
