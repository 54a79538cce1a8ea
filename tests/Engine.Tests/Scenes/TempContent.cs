namespace Schoolyard.Engine.Tests;

/// <summary>A throwaway content folder that tests write scene, template and settings files into.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "schoolyard-content-" + Guid.NewGuid().ToString("N"));
        foreach (var d in new[] { "scenes", "prefabs", "resources" }) Directory.CreateDirectory(Path.Combine(Root, d));
        Store = new ContentStore(Root);
    }

    public string Root { get; }
    public ContentStore Store { get; }

    public TempContent Scene(string name, string json)
    {
        File.WriteAllText(Store.ScenePath(name), json);
        return this;
    }

    public TempContent Template(string name, string json)
    {
        File.WriteAllText(Store.TemplatePath(name), json);
        return this;
    }

    /// <summary>A file of objects a scene includes, by its name under scenes/ ("Town/Streets").</summary>
    public TempContent Include(string name, string json)
    {
        var path = Path.Combine(Root, "scenes", name + ".objects.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    public TempContent Resource(string name, string json)
    {
        File.WriteAllText(Store.ResourcePath(name), json);
        return this;
    }

    /// <summary>A file written byte for byte, for damage no string can hold.</summary>
    public TempContent Bytes(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
