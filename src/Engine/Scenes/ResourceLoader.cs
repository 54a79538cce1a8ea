using System.Text.Json;

namespace Schoolyard.Engine;

/// <summary>Loads settings assets by name from content/resources; a broken file is reported and reads as missing.</summary>
public sealed class ResourceLoader
{
    private readonly ContentStore content;
    private readonly TypeRegistry types;
    private readonly AssetRegistry assets;

    public ResourceLoader(ContentStore content, TypeRegistry types, AssetRegistry assets)
    {
        this.content = content;
        this.types = types;
        this.assets = assets;
    }

    /// <summary>
    /// The asset, or null when there is no such file; throws <see cref="SceneLoadException"/> for a broken one, and for
    /// a name that leads outside the resources folder.
    /// </summary>
    public SettingsAsset? LoadOrThrow(string name)
    {
        var path = content.ResourceFile(name) ?? throw content.NotInside(ContentStore.ResourcesFolder, "settings", name);
        if (!File.Exists(path)) return null;
        var ctx = new LoadContext(content.Display(path));
        using (var doc = ContentJson.Read(path, ctx))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
                throw ctx.Fail("a settings file is an object with \"type\"");
            var type = types.Resolve(tn.GetString()!, out var problem) ?? throw ctx.Fail(problem!);
            if (!typeof(SettingsAsset).IsAssignableFrom(type)) throw ctx.Fail($"{type.Name} is not a settings asset");
            var asset = (SettingsAsset)Activator.CreateInstance(type)!;
            asset.Name = name;
            new ValueReader(ctx, PathScope.ForScene([]), assets, types, _ => throw ctx.Fail("settings cannot hold templates"))
                .SetMembers(asset, root, "type");
            return asset;
        }
    }

    /// <summary>The asset, or null when it is missing or broken (broken ones are logged with the place named).</summary>
    public SettingsAsset? Load(string name)
    {
        try { return LoadOrThrow(name); }
        catch (SceneLoadException e)
        {
            Log.Error($"settings '{name}' not loaded, using defaults: {e.Message}");
            return null;
        }
    }
}
