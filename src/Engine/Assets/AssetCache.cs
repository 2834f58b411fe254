namespace Engine.Assets;

/// <summary>
/// Loaded assets by kind (their class) and name. A later asset of the same kind and name
/// replaces the earlier one. Lookups never throw: a missing or mistyped asset is null.
/// </summary>
public sealed class AssetCache
{
    private readonly Dictionary<Type, Dictionary<string, Asset>> byKind = [];

    public int Count { get; private set; }

    public void Add(Asset asset)
    {
        if (!byKind.TryGetValue(asset.GetType(), out var byName))
        {
            byName = new Dictionary<string, Asset>(StringComparer.Ordinal);
            byKind[asset.GetType()] = byName;
        }

        if (byName.TryAdd(asset.Name, asset))
        {
            Count++;
        }
        else
        {
            byName[asset.Name] = asset;
        }
    }

    public void AddRange(IEnumerable<Asset> assets)
    {
        foreach (var asset in assets)
        {
            Add(asset);
        }
    }

    public T? Get<T>(string name)
        where T : Asset => Get(typeof(T), name) as T;

    public Asset? Get(Type kind, string name) =>
        byKind.TryGetValue(kind, out var byName) && byName.TryGetValue(name, out var asset) ? asset : null;

    public IEnumerable<T> All<T>()
        where T : Asset => byKind.TryGetValue(typeof(T), out var byName) ? byName.Values.OfType<T>() : [];
}
