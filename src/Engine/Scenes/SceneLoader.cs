using System.Numerics;
using System.Text.Json;

namespace Schoolyard.Engine;

/// <summary>
/// Builds scenes and templates from their data files by reflection over the components' fields. A file with any
/// fault is refused whole, before the running scene is touched.
/// </summary>
public sealed class SceneLoader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "template"];

    private readonly ContentStore content;
    private readonly TypeRegistry types;
    private readonly AssetRegistry assets;
    private readonly Stack<string> templatesInProgress = new();

    public SceneLoader(ContentStore content, TypeRegistry types, AssetRegistry assets)
    {
        this.content = content;
        this.types = types;
        this.assets = assets;
    }

    private sealed record PendingFields(Component Component, JsonElement Data, string ObjectPath);

    public List<SceneObject> LoadScene(string name)
    {
        var path = content.ScenePath(name);
        using var doc = Parse(path);
        var ctx = new LoadContext(content.Display(path));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw ctx.Fail("a scene file holds an object with \"objects\"");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects") throw ctx.Fail($"unknown key '{p.Name}' at the top of the file");
        if (!root.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
            throw ctx.Fail("\"objects\" must be an array of objects");

        var pending = new List<PendingFields>();
        var roots = new List<SceneObject>();
        foreach (var def in objs.EnumerateArray())
            roots.Add(BuildObject(def, null, "", ctx, pending));
        ApplyFields(pending, ctx, PathScope.ForScene(roots));
        return roots;
    }

    /// <summary>A detached copy of a template: not in any scene until instantiated.</summary>
    public SceneObject LoadTemplate(string name)
    {
        var path = content.TemplatePath(name);
        var display = content.Display(path);
        if (templatesInProgress.Contains(name))
            throw new SceneLoadException(display, null, null, $"template '{name}' contains itself");
        templatesInProgress.Push(name);
        try
        {
            using var doc = Parse(path);
            var ctx = new LoadContext(display);
            var pending = new List<PendingFields>();
            var root = BuildObject(doc.RootElement, null, "", ctx, pending);
            ApplyFields(pending, ctx, PathScope.ForTemplate(root));
            return root;
        }
        finally { templatesInProgress.Pop(); }
    }

    private JsonDocument Parse(string path)
    {
        var display = content.Display(path);
        if (!File.Exists(path)) throw new SceneLoadException(display, null, null, "file not found");
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(path), Options);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "unknown place";
            throw new SceneLoadException(display, null, null, $"syntax error at {where}: {FirstSentence(e.Message)}");
        }
        catch (IOException e)
        {
            throw new SceneLoadException(display, null, null, $"cannot read the file: {e.Message}");
        }
    }

    private static string FirstSentence(string s)
    {
        var i = s.IndexOf(". ", StringComparison.Ordinal);
        return i < 0 ? s : s[..(i + 1)];
    }

    private SceneObject BuildObject(JsonElement def, Transform? parent, string parentPath, LoadContext ctx, List<PendingFields> pending)
    {
        if (def.ValueKind != JsonValueKind.Object) throw ctx.Fail("each object is a JSON object with at least \"name\"");
        var hasTemplate = def.TryGetProperty("template", out var tplName);
        string name;
        if (def.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
                throw ctx.Fail("\"name\" must be a non-empty string");
            name = n.GetString()!;
            if (name.Contains('/')) throw ctx.Fail($"object name '{name}' must not contain '/'");
        }
        else if (hasTemplate && tplName.ValueKind == JsonValueKind.String) name = tplName.GetString()!;
        else throw ctx.Fail("an object needs a \"name\"");

        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var savedPath = ctx.ObjectPath;
        ctx.ObjectPath = path;
        try
        {
            foreach (var p in def.EnumerateObject())
                if (!ObjectKeys.Contains(p.Name)) throw ctx.Fail($"unknown key '{p.Name}' on an object");

            SceneObject obj;
            if (hasTemplate)
            {
                if (tplName.ValueKind != JsonValueKind.String) throw ctx.Fail("\"template\" must be a template name");
                try { obj = LoadTemplate(tplName.GetString()!); }
                catch (SceneLoadException e) when (e.File != ctx.File)
                {
                    throw ctx.Fail($"template '{tplName.GetString()}' not loaded: {e.Message}");
                }
                obj.Name = name;
            }
            else obj = new SceneObject(name);

            if (parent is not null) obj.Transform.SetParent(parent, keepWorld: false);
            var reader = new ValueReader(ctx, PathScope.ForScene([]), assets, types, LoadTemplate);
            if (def.TryGetProperty("tag", out var tag))
                obj.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw ctx.Fail("\"tag\" must be a string");
            if (def.TryGetProperty("active", out var active))
                obj.SetActiveSilently(ctx.Within("active", () => (bool)reader.Read(active, typeof(bool))!));
            if (def.TryGetProperty("position", out var pos))
                obj.Transform.LocalPosition = ctx.Within("position", () => (Vector3)reader.Read(pos, typeof(Vector3))!);
            if (def.TryGetProperty("rotation", out var rot))
                obj.Transform.LocalEulerAngles = ctx.Within("rotation", () => (Vector3)reader.Read(rot, typeof(Vector3))!);
            if (def.TryGetProperty("scale", out var scale))
                obj.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number
                    ? new Vector3((float)scale.GetDouble())
                    : ctx.Within("scale", () => (Vector3)reader.Read(scale, typeof(Vector3))!);

            if (def.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) throw ctx.Fail("\"components\" must be an array");
                var index = 0;
                foreach (var cdef in comps.EnumerateArray())
                {
                    var at = index++;
                    ctx.Within($"components[{at}]", () =>
                    {
                        AddComponent(obj, cdef, hasTemplate, ctx, pending, path);
                        return 0;
                    });
                }
            }
            if (def.TryGetProperty("children", out var kids))
            {
                if (kids.ValueKind != JsonValueKind.Array) throw ctx.Fail("\"children\" must be an array");
                foreach (var kid in kids.EnumerateArray())
                    BuildObject(kid, obj.Transform, path, ctx, pending);
            }
            return obj;
        }
        finally { ctx.ObjectPath = savedPath; }
    }

    private void AddComponent(SceneObject obj, JsonElement cdef, bool fromTemplate, LoadContext ctx, List<PendingFields> pending, string path)
    {
        if (cdef.ValueKind != JsonValueKind.Object || !cdef.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
            throw ctx.Fail("each component is an object with \"type\"");
        var type = types.Resolve(tn.GetString()!, out var problem) ?? throw ctx.Fail(problem!);
        if (!typeof(Component).IsAssignableFrom(type)) throw ctx.Fail($"{type.Name} is not a component");
        // On a template instance, a component the template already has is given new values rather than doubled.
        var component = fromTemplate ? obj.GetComponent(type) : null;
        component ??= obj.AddComponent((Component)Activator.CreateInstance(type)!);
        pending.Add(new PendingFields(component, cdef.Clone(), path));
    }

    private void ApplyFields(List<PendingFields> pending, LoadContext ctx, PathScope scope)
    {
        var reader = new ValueReader(ctx, scope, assets, types, LoadTemplate);
        foreach (var p in pending)
        {
            ctx.ObjectPath = p.ObjectPath;
            ctx.Within(p.Component.GetType().Name, () =>
            {
                reader.SetMembers(p.Component, p.Data, "type");
                return 0;
            });
        }
        ctx.ObjectPath = null;
    }
}
