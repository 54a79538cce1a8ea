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

    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "prefabs";
    public const string ResourcesFolder = "resources";

    // Where a file of that name lies, spelled out; loaders open files through the confined lookups below instead.
    public string ScenePath(string name) => Path.Combine(Root, ScenesFolder, name + ".scene.json");
    public string TemplatePath(string name) => Path.Combine(Root, TemplatesFolder, name + ".prefab.json");
    public string ResourcePath(string name) => Path.Combine(Root, ResourcesFolder, name + ".asset.json");

    public string? SceneFile(string name) => Confine(ScenesFolder, name, ".scene.json");
    public string? TemplateFile(string name) => Confine(TemplatesFolder, name, ".prefab.json");
    public string? ResourceFile(string name) => Confine(ResourcesFolder, name, ".asset.json");

    /// <summary>
    /// A file of objects that scenes include, named by its path under scenes/ without the ending
    /// ("Gameplay/Town" is scenes/Gameplay/Town.objects.json); null for a name that would reach outside that folder.
    /// </summary>
    public string? IncludePath(string name) => Confine(ScenesFolder, name, ".objects.json");

    /// <summary>
    /// The file a name stands for in one folder of the content, or null when the name could lead out of it: a rooted
    /// name, an empty, "." or ".." part, spaces around a part, a backslash, a colon or a control character, or a
    /// link on the way (a folder or the file itself) that points outside the folder. Every loader opens files
    /// through this, so a name from data, code or the command line reads nothing else on the machine.
    /// </summary>
    public string? Confine(string folder, string name, string suffix)
    {
        if (name.Length == 0 || name.Any(c => c is '\\' or ':' || char.IsControl(c)) || Path.IsPathRooted(name)) return null;
        if (name.Split('/').Any(p => p.Length == 0 || p == "." || p == ".." || p.Trim() != p)) return null;
        var dir = Path.Combine(Root, folder);
        var full = Path.GetFullPath(Path.Combine(dir, name + suffix));
        if (!Inside(full, dir)) return null;
        // The name is clean; a link inside the folder may still point anywhere, so the real places must agree too.
        return RealPath(dir) is { } realDir && RealPath(full) is { } realFile && Inside(realFile, realDir) ? full : null;
    }

    /// <summary>The refusal of a name that <see cref="Confine"/> kept out, naming the folder it had to stay in.</summary>
    internal SceneLoadException NotInside(string folder, string what, string name) =>
        new(Display(Path.Combine(Root, folder)), null, null, $"{what} '{name}' is not a name inside the {folder} folder");

    private static bool Inside(string path, string dir) =>
        path.StartsWith(dir.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // As many links in a row as the system itself follows before it gives up.
    private const int MaxLinks = 40;

    /// <summary>
    /// The path with every link on it followed, part by part, as the system would open it; null for a loop of links
    /// or a part that cannot be looked at. Parts that do not exist are kept as they are.
    /// </summary>
    private static string? RealPath(string path)
    {
        var pending = new Stack<string>();
        Push(pending, path);
        var real = Path.GetPathRoot(path)!;
        var links = 0;
        while (pending.TryPop(out var part))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                real = Path.GetDirectoryName(real) ?? real;
                continue;
            }
            var next = Path.Combine(real, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (target is null)
            {
                real = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            if (Path.IsPathRooted(target)) real = Path.GetPathRoot(target)!;
            Push(pending, target);
        }
        return real;
    }

    private static void Push(Stack<string> pending, string path)
    {
        var root = Path.GetPathRoot(path) ?? "";
        var parts = path[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (var i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }

    /// <summary>The path as messages show it: relative to the content folder's parent.</summary>
    public string Display(string path) => Path.GetRelativePath(Path.GetDirectoryName(Root) ?? Root, path).Replace('\\', '/');

    public IEnumerable<string> SceneNames() => Names(ScenesFolder, ".scene.json");
    public IEnumerable<string> TemplateNames() => Names(TemplatesFolder, ".prefab.json");
    public IEnumerable<string> ResourceNames() => Names(ResourcesFolder, ".asset.json");

    private IEnumerable<string> Names(string folder, string suffix)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*" + suffix).Select(f => Path.GetFileName(f)[..^suffix.Length]).Order(StringComparer.Ordinal);
    }
}
