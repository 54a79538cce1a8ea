namespace Schoolyard.Engine;

/// <summary>Assets by name, for scene files to refer to; made lazily the first time they are asked for.</summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, Func<Asset>> makers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> made = new(StringComparer.Ordinal);

    public void Register(string name, Func<Asset> maker) => makers[name] = maker;

    public void Register(Asset asset) => made[asset.Name] = asset;

    public bool Contains(string name) => made.ContainsKey(name) || makers.ContainsKey(name);

    public IEnumerable<string> Names => made.Keys.Union(makers.Keys);

    public Asset? Get(string name)
    {
        if (made.TryGetValue(name, out var a)) return a;
        if (!makers.TryGetValue(name, out var maker)) return null;
        a = maker();
        a.Name = name;
        made[name] = a;
        return a;
    }

    public T? Get<T>(string name) where T : Asset => Get(name) as T;
}
