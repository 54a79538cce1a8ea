namespace Schoolyard.Engine;

/// <summary>The game's data folder: scenes/, prefabs/ (templates) and resources/ (settings assets).</summary>
public sealed class ContentStore
{
    public ContentStore(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>The content folder beside the program (copied there at build), or the one named by SCHOOLYARD_CONTENT.</summary>
    public static ContentStore Default()
    {
        var env = Environment.GetEnvironmentVariable("SCHOOLYARD_CONTENT");
        if (!string.IsNullOrEmpty(env)) return new ContentStore(env);
        return new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));
    }

    public string ScenePath(string name) => Path.Combine(Root, "scenes", name + ".scene.json");
    public string TemplatePath(string name) => Path.Combine(Root, "prefabs", name + ".prefab.json");
    public string ResourcePath(string name) => Path.Combine(Root, "resources", name + ".asset.json");

    /// <summary>
    /// A file of objects that scenes include, named by its path under scenes/ without the ending
    /// ("Gameplay/Town" is scenes/Gameplay/Town.objects.json); null for a name that would reach outside that folder.
    /// </summary>
    public string? IncludePath(string name)
    {
        if (name.Length == 0 || name.Contains('\\') || name.Contains(':') || Path.IsPathRooted(name)) return null;
        var parts = name.Split('/');
        if (parts.Any(p => p.Length == 0 || p == "." || p == ".." || p.Trim() != p)) return null;
        var scenes = Path.Combine(Root, "scenes");
        var full = Path.GetFullPath(Path.Combine(scenes, name + ".objects.json"));
        return full.StartsWith(scenes + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The path as messages show it: relative to the content folder's parent.</summary>
    public string Display(string path) => Path.GetRelativePath(Path.GetDirectoryName(Root) ?? Root, path).Replace('\\', '/');

    public IEnumerable<string> SceneNames() => Names("scenes", ".scene.json");
    public IEnumerable<string> TemplateNames() => Names("prefabs", ".prefab.json");
    public IEnumerable<string> ResourceNames() => Names("resources", ".asset.json");

    private IEnumerable<string> Names(string folder, string suffix)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*" + suffix).Select(f => Path.GetFileName(f)[..^suffix.Length]).Order(StringComparer.Ordinal);
    }
}
