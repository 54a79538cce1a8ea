/*
 * Turns scene and template files into object trees in two passes. BuildEntries, Include and
 * BuildObject first make the objects and their components, setting name, tag and transform at once
 * but queueing component data in a Build. ApplyFields then sets the queued fields, when every
 * object a path may point to exists. A template goes through the same passes in a Build of its
 * own, is cached, and is handed out as clones. The cache and the two in-progress stacks are plain
 * collections shared by all calls on a loader, so one loader must not be used from two threads at
 * once.
 */
using System.Numerics;
using System.Text.Json;

namespace Schoolyard.Engine;

/// <summary>
/// Builds scenes and templates from their data files by reflection over the components' fields. A file with any
/// fault is refused whole, before the running scene is touched. A scene may include files of objects, which are
/// built in the scene's own scope; every refusal names the file the fault is in.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>How deep templates and includes may nest; past it a file is refused rather than the stack overflowing.</summary>
    public const int MaxNesting = 32;

    /// <summary>
    /// A key outside these lists is refused, so a misspelt key never passes silently. OverrideKeys
    /// lacks "name", "template" and "overrides": an override changes an object where it stands, and
    /// cannot rename it or swap its template.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "overrides"];
    private static readonly string[] OverrideKeys = ["tag", "active", "position", "rotation", "scale", "components", "children"];

    private readonly ContentStore content;
    private readonly TypeRegistry types;
    private readonly AssetRegistry assets;
    /// <summary>
    /// Names of the templates being built, outermost first. It catches cycles and measures depth,
    /// so each push needs its pop even when the build throws.
    /// </summary>
    private readonly Stack<string> templatesInProgress = new();
    /// <summary>
    /// Holds resolved paths rather than names as written, and is pushed and popped in the same way.
    /// </summary>
    private readonly Stack<string> includesInProgress = new();
    // Each template built once per loader; its further instances are copies. A scene places the same checkpoint,
    // tree or button many times, and building from the file again costs a parse and every field's reflection.
    private readonly Dictionary<string, (SceneObject Built, string File)> templates = new(StringComparer.Ordinal);

    public SceneLoader(ContentStore content, TypeRegistry types, AssetRegistry assets)
    {
        this.content = content;
        this.types = types;
        this.assets = assets;
    }

    /// <summary>
    /// Context belongs to the file the data was read from, so a fault in an included file's field
    /// is reported against that file although the fields are set much later.
    /// </summary>
    private sealed record PendingFields(Component Component, JsonElement Data, string ObjectPath, LoadContext Context);

    /// <summary>What one build collects: fields to set once every object exists, and which file made each object.</summary>
    private sealed class Build
    {
        public readonly List<PendingFields> Pending = new();
        /// <summary>
        /// Filled by BuildObject. Objects cloned from a template count as made by the file that
        /// places them, because the template's own Build is dropped once it is built.
        /// </summary>
        public readonly Dictionary<SceneObject, string> Files = new();
        // The files read for this build, open until its fields are set: the pending fields point into them.
        public readonly List<JsonDocument> Documents = new();

        /// <summary>
        /// A JsonElement cannot be read once its document is disposed, so this must come after
        /// ApplyFields. Callers run it in a finally block, so a refused file releases its documents
        /// too.
        /// </summary>
        public void Close()
        {
            foreach (var d in Documents) d.Dispose();
            Documents.Clear();
        }
    }

    /// <summary>
    /// Returns the root objects only; the rest hang below them. Any fault leaves as an exception,
    /// so the caller never receives a half-built list.
    /// </summary>
    public List<SceneObject> LoadScene(string name)
    {
        var path = content.SceneFile(name) ?? throw content.NotInside(ContentStore.ScenesFolder, "scene", name);
        var ctx = new LoadContext(content.Display(path));
        var build = new Build();
        var roots = new List<SceneObject>();
        try
        {
            var doc = Parse(path);
            build.Documents.Add(doc);
            // Roots have no parent and an empty path, and are collected in the list because
            // nothing else holds them.
            BuildEntries(ObjectsOf(doc, ctx), null, "", ctx, build, roots);
            // The scope is made only now, when the list of roots is complete, so a field may refer
            // to an object that stands later in the file.
            ApplyFields(build, PathScope.ForScene(roots));
        }
        finally { build.Close(); }
        // Needs only the finished objects, so it can run after the documents are closed. It comes
        // after all fields and overrides are set, since any of them may fill a required reference.
        RequiredReferences.Check(roots, o => build.Files.GetValueOrDefault(o, ctx.File));
        return roots;
    }

    /// <summary>A detached copy of a template, checked whole: not in any scene until instantiated.</summary>
    public SceneObject LoadTemplate(string name)
    {
        var root = BuildTemplate(name, out var file);
        // Placed in a scene, the scene may still set what the template leaves open; kept for code, nothing will.
        RequiredReferences.Check([root], _ => file);
        return root;
    }

    /// <summary>
    /// Gives a clone even on the first request, because the caller renames it, parents it and
    /// applies overrides, which would otherwise change the cached tree. A build that throws is not
    /// cached, so the next request reads the file again.
    /// </summary>
    private SceneObject BuildTemplate(string name, out string file)
    {
        if (!templates.TryGetValue(name, out var built))
        {
            var root = BuildTemplateFromFile(name, out var builtFile);
            templates[name] = built = (root, builtFile);
        }
        file = built.File;
        return ObjectCloner.Clone(built.Built);
    }

    /// <summary>
    /// The name enters the cache only after this returns. If template a holds b and b holds a, the
    /// second request for a therefore misses the cache, arrives here with a and b on the stack, and
    /// is refused.
    /// </summary>
    private SceneObject BuildTemplateFromFile(string name, out string file)
    {
        var path = content.TemplateFile(name) ?? throw content.NotInside(ContentStore.TemplatesFolder, "template", name);
        file = content.Display(path);
        if (templatesInProgress.Contains(name))
            throw new SceneLoadException(file, null, null, $"template '{name}' contains itself");
        // Tested before the push, so 32 templates may be in progress and the 33rd is refused.
        if (templatesInProgress.Count >= MaxNesting)
            throw new SceneLoadException(file, null, null, $"templates nest more than {MaxNesting} deep");
        templatesInProgress.Push(name);
        try
        {
            var build = new Build();
            try
            {
                var doc = Parse(path);
                build.Documents.Add(doc);
                var ctx = new LoadContext(file);
                // A template file is a single object entry, without the "objects" wrapper that
                // scenes and includes have.
                var root = BuildObject(doc.RootElement, null, "", ctx, build);
                // Runs while the name is still on the stack, so a field whose value is a reference
                // to this same template is also refused as containing itself.
                ApplyFields(build, PathScope.ForTemplate(root));
                return root;
            }
            finally { build.Close(); }
        }
        finally { templatesInProgress.Pop(); }
    }

    /// <summary>
    /// Makes its own context from the path, so a missing or unreadable file is named itself and not
    /// the file that asked for it.
    /// </summary>
    private JsonDocument Parse(string path)
    {
        var ctx = new LoadContext(content.Display(path));
        if (!File.Exists(path)) throw ctx.Fail("file not found");
        return ContentJson.Read(path, ctx);
    }

    /// <summary>
    /// Gives the "objects" array of a scene or included file. The root's kind is tested first
    /// because enumerating the properties of anything but an object throws.
    /// </summary>
    private static JsonElement ObjectsOf(JsonDocument doc, LoadContext ctx)
    {
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw ctx.Fail("the file holds an object with \"objects\"");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects") throw ctx.Fail($"unknown key '{p.Name}' at the top of the file");
        if (!root.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
            throw ctx.Fail("\"objects\" must be an array of objects");
        return objs;
    }

    /// <summary>Builds a list of object entries, where an entry may be {"include": name}: that file's objects in its place.</summary>
    private void BuildEntries(JsonElement entries, Transform? parent, string parentPath, LoadContext ctx, Build build, List<SceneObject>? built)
    {
        // Entries are built in file order. The built list is null for children, which are reached
        // through their parent, and an entry that is not an object goes on to BuildObject to be
        // refused there.
        foreach (var def in entries.EnumerateArray())
        {
            if (def.ValueKind == JsonValueKind.Object && def.TryGetProperty("include", out var inc))
                Include(def, inc, parent, parentPath, ctx, build, built);
            else
            {
                var obj = BuildObject(def, parent, parentPath, ctx, build);
                built?.Add(obj);
            }
        }
    }

    /// <summary>
    /// Two contexts are in use: faults of the include entry itself are reported in ctx, the
    /// including file, and faults in what it brings in are reported in the new context of the
    /// included file.
    /// </summary>
    private void Include(JsonElement def, JsonElement inc, Transform? parent, string parentPath, LoadContext ctx, Build build, List<SceneObject>? built)
    {
        var saved = ctx.ObjectPath;
        // An include makes no object of its own, so its faults are placed at the parent, or at no
        // object when it stands at the top level.
        ctx.ObjectPath = parentPath.Length == 0 ? null : parentPath;
        try
        {
            foreach (var p in def.EnumerateObject())
                if (p.Name != "include") throw ctx.Fail($"an include holds only \"include\", not '{p.Name}'");
            if (inc.ValueKind != JsonValueKind.String) throw ctx.Fail("\"include\" must be the name of a file of objects");
            var name = inc.GetString()!;
            var path = content.IncludePath(name) ?? throw ctx.Fail($"include '{name}' is not a name inside the scenes folder");
            // Only files still open above this one count, so a file may be included twice side by
            // side but not inside itself.
            if (includesInProgress.Contains(path)) throw ctx.Fail($"include '{name}' includes itself");
            if (includesInProgress.Count >= MaxNesting) throw ctx.Fail($"includes nest more than {MaxNesting} deep");
            var file = new LoadContext(content.Display(path));
            if (!File.Exists(path)) throw ctx.Fail($"include '{name}': {file.File} not found");
            includesInProgress.Push(path);
            try
            {
                var doc = Parse(path);
                build.Documents.Add(doc);
                // Parent, path and built list are passed on unchanged, so the objects land exactly
                // where the include stood, and Build is shared so their fields are set with the
                // scene's.
                BuildEntries(ObjectsOf(doc, file), parent, parentPath, file, build, built);
            }
            finally { includesInProgress.Pop(); }
        }
        finally { ctx.ObjectPath = saved; }
    }

    /// <summary>
    /// Makes one object with everything below it. The order matters: the name gives the path used
    /// in messages, the object must exist before its keys are applied, and overrides come last.
    /// </summary>
    private SceneObject BuildObject(JsonElement def, Transform? parent, string parentPath, LoadContext ctx, Build build)
    {
        if (def.ValueKind != JsonValueKind.Object) throw ctx.Fail("each object is a JSON object with at least \"name\"");
        var hasTemplate = def.TryGetProperty("template", out var tplName);
        string name;
        if (def.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
                throw ctx.Fail("\"name\" must be a non-empty string");
            name = n.GetString()!;
            // The slash separates the steps of an object path, so a name holding one could not be
            // told from two nested objects.
            if (name.Contains('/')) throw ctx.Fail($"object name '{name}' must not contain '/'");
        }
        else if (hasTemplate && tplName.ValueKind == JsonValueKind.String) name = tplName.GetString()!;
        else throw ctx.Fail("an object needs a \"name\"");

        // A child "Gate" under "Yard" gets "Yard/Gate", and a root gets just its name.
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
                // A refusal that already names this file passes through unwrapped, as when a
                // template directly contains itself. One from another file is wrapped using the
                // message of its Origin, so a chain of three files reads as this place and the
                // faulty one, without the middle.
                try { obj = BuildTemplate(tplName.GetString()!, out _); }
                catch (SceneLoadException e) when (e.File != ctx.File)
                {
                    // However deep the chain, the message names this place and the one where it went wrong.
                    throw new SceneLoadException(ctx.File, ctx.ObjectPath, ctx.Field, $"template '{tplName.GetString()}' not loaded: {e.Origin.Message}", e);
                }
                // The clone carries the name from the template's file, so the instance's own name
                // replaces it.
                obj.Name = name;
            }
            else obj = new SceneObject(name);

            // The transform values in data are local to the parent, so the world placement is not
            // kept.
            if (parent is not null) obj.Transform.SetParent(parent, keepWorld: false);
            // Own keys go before overrides. Children added here can thus be targeted by an
            // override, and when both set the same field of a component, the override is queued
            // later and wins.
            ApplyObjectKeys(obj, def, hasTemplate, path, ctx, build);
            if (def.TryGetProperty("overrides", out var overrides))
            {
                if (!hasTemplate) throw ctx.Fail("\"overrides\" belongs on a template instance");
                ApplyOverrides(obj, overrides, ctx, build);
            }
            // Children first, so an object made by an included file keeps that file as its own.
            foreach (var o in obj.SelfAndDescendants()) build.Files.TryAdd(o, ctx.File);
            return obj;
        }
        finally { ctx.ObjectPath = savedPath; }
    }

    /// <summary>
    /// Serves new objects, template instances and override targets alike. A key that is absent
    /// leaves the value as it is, so an instance keeps what its template set.
    /// </summary>
    private void ApplyObjectKeys(SceneObject obj, JsonElement def, bool onInstance, string path, LoadContext ctx, Build build)
    {
        // An empty scope is enough, since this reader is only asked for truth values, numbers and
        // vectors, and none of these looks up a path.
        var reader = new ValueReader(ctx, PathScope.ForScene([]), assets, types, LoadTemplate);
        if (def.TryGetProperty("tag", out var tag))
            obj.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw ctx.Fail("\"tag\" must be a string");
        if (def.TryGetProperty("active", out var active))
            obj.SetActiveSilently(ctx.Within("active", () => (bool)reader.Read(active, typeof(bool))!));
        if (def.TryGetProperty("position", out var pos))
            obj.Transform.LocalPosition = ctx.Within("position", () => (Vector3)reader.Read(pos, typeof(Vector3))!);
        if (def.TryGetProperty("rotation", out var rot))
            obj.Transform.LocalEulerAngles = ctx.Within("rotation", () => (Vector3)reader.Read(rot, typeof(Vector3))!);
        // A single number scales evenly: 2 becomes (2, 2, 2). An array must give all three axes.
        if (def.TryGetProperty("scale", out var scale))
            obj.Transform.LocalScale = ctx.Within("scale", () => scale.ValueKind == JsonValueKind.Number
                ? new Vector3((float)reader.Read(scale, typeof(float))!)
                : (Vector3)reader.Read(scale, typeof(Vector3))!);

        if (def.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw ctx.Fail("\"components\" must be an array");
            var index = 0;
            foreach (var cdef in comps.EnumerateArray())
            {
                // The position goes into the field name of a fault, counted from zero, so
                // components[2] is the third entry.
                var at = index++;
                ctx.Within($"components[{at}]", () =>
                {
                    AddComponent(obj, cdef, onInstance, ctx, build, path);
                    // Within expects a function with a result; the zero is not used.
                    return 0;
                });
            }
        }
        if (def.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) throw ctx.Fail("\"children\" must be an array");
            // On an instance these children are added beside those the template already has.
            BuildEntries(kids, obj.Transform, path, ctx, build, null);
        }
    }

    /// <summary>Sets values on objects inside a placed template, named by their paths from the instance.</summary>
    private void ApplyOverrides(SceneObject instance, JsonElement overrides, LoadContext ctx, Build build)
    {
        if (overrides.ValueKind != JsonValueKind.Object) throw ctx.Fail("\"overrides\" maps paths inside the template to what they change");
        // Made from the instance as its root, so override paths start there and not at the scene.
        var scope = PathScope.ForTemplate(instance);
        foreach (var entry in overrides.EnumerateObject())
        {
            // Resolved before ObjectPath moves to the target, so a path that leads nowhere is
            // reported on the instance that holds the overrides.
            var target = scope.Resolve(entry.Name, ctx);
            var path = target.Transform.Path;
            var saved = ctx.ObjectPath;
            ctx.ObjectPath = path;
            try
            {
                if (entry.Value.ValueKind != JsonValueKind.Object) throw ctx.Fail("an override is an object of the keys it changes");
                foreach (var p in entry.Value.EnumerateObject())
                    if (!OverrideKeys.Contains(p.Name)) throw ctx.Fail($"an override cannot change '{p.Name}'");
                ApplyObjectKeys(target, entry.Value, onInstance: true, path, ctx, build);
            }
            finally { ctx.ObjectPath = saved; }
        }
    }

    /// <summary>
    /// Creates or finds the component now but only queues its data, because its fields may refer to
    /// objects not built yet.
    /// </summary>
    private void AddComponent(SceneObject obj, JsonElement cdef, bool onInstance, LoadContext ctx, Build build, string path)
    {
        if (cdef.ValueKind != JsonValueKind.Object || !cdef.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
            throw ctx.Fail("each component is an object with \"type\"");
        var type = types.Resolve(tn.GetString()!, out var problem) ?? throw ctx.Fail(problem!);
        // The registry holds settings types as well, and those cannot sit on an object.
        if (!typeof(Component).IsAssignableFrom(type)) throw ctx.Fail($"{type.Name} is not a component");
        // On a template instance, a component the template already has is given new values rather than doubled.
        var component = onInstance ? obj.GetComponent(type) : null;
        // On a plain object two entries of one type make two components. On an instance the second
        // entry finds the first one's component, and both sets of values go to it in order.
        component ??= obj.AddComponent((Component)Activator.CreateInstance(type)!);
        // No copy of the data: the build keeps its files open until the fields are set.
        build.Pending.Add(new PendingFields(component, cdef, path, ctx));
    }

    /// <summary>
    /// Works in queue order, so later values replace earlier ones. A template's own fields were set
    /// in its own build; what is queued here for an instance resolves in the scope of the file that
    /// places it.
    /// </summary>
    private void ApplyFields(Build build, PathScope scope)
    {
        var readers = new Dictionary<LoadContext, ValueReader>();
        foreach (var p in build.Pending)
        {
            var ctx = p.Context;
            // Each reader is tied to one context, so entries from the same file share one and
            // those from an include get another.
            if (!readers.TryGetValue(ctx, out var reader))
                readers[ctx] = reader = new ValueReader(ctx, scope, assets, types, LoadTemplate);
            // The build has long since left this object, so its path is put back for the messages
            // and cleared again afterwards.
            ctx.ObjectPath = p.ObjectPath;
            ctx.Within(p.Component.GetType().Name, () =>
            {
                // "type" chose the component and is no field of it, so it is skipped.
                reader.SetMembers(p.Component, p.Data, "type");
                return 0;
            });
            ctx.ObjectPath = null;
        }
    }
}
