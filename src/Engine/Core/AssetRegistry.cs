namespace Schoolyard.Engine;

/// <summary>Assets by name, for scene files to refer to; made lazily the first time they are asked for.</summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, Func<Asset>> makers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> made = new(StringComparer.Ordinal);

    public void Register(string name, Func<Asset> maker) { lock (made) makers[name] = maker; }

    public void Register(Asset asset) { lock (made) made[asset.Name] = asset; }

    public bool Contains(string name) { lock (made) return made.ContainsKey(name) || makers.ContainsKey(name); }

    public IEnumerable<string> Names { get { lock (made) return made.Keys.Union(makers.Keys).ToArray(); } }

    public Asset? Get(string name)
    {
        // A scene may be built on a worker while the running one asks for assets too.
        lock (made) return GetLocked(name);
    }

    private Asset? GetLocked(string name)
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
