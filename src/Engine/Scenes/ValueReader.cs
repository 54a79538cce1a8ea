/*
 * Converts JSON into field values, choosing the conversion by the type of the field and not by the
 * shape of the data. SetMembers walks the keys of a component or record and stores what Read
 * returns; Read handles plain types itself, passes the others to a helper, and calls itself for
 * elements and nested records. Object paths go through the scope, assets and type names through
 * the registries, and templates through a callback to the loader. Every refusal is raised through
 * the shared context, where nested Within calls record which field or element is being read.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Schoolyard.Engine;

/// <summary>Turns the JSON value of one field into the field's type, or refuses it with the place named.</summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Shared with the loader, which sets its ObjectPath before each component; a reader used
    /// without that would report the wrong object.
    /// </summary>
    private readonly LoadContext ctx;
    private readonly PathScope scope;
    private readonly AssetRegistry assets;
    private readonly TypeRegistry types;
    /// <summary>
    /// Called once for each template reference read. SceneLoader passes its LoadTemplate, which
    /// returns a separate clone each time.
    /// </summary>
    private readonly Func<string, SceneObject> loadTemplate;

    public ValueReader(LoadContext ctx, PathScope scope, AssetRegistry assets, TypeRegistry types, Func<string, SceneObject> loadTemplate)
    {
        this.ctx = ctx;
        this.scope = scope;
        this.assets = assets;
        this.types = types;
        this.loadTemplate = loadTemplate;
    }

    /// <summary>
    /// Sets members in the order of the data. A fault stops midway with the earlier members already
    /// set, so the target must be thrown away, as happens when the loader drops the whole build.
    /// </summary>
    public void SetMembers(object target, JsonElement obj, string? skipKey)
    {
        foreach (var prop in obj.EnumerateObject())
        {
            // With a null skipKey nothing matches, so every key must be a member.
            if (prop.Name == skipKey) continue;
            var member = DataMembers.Find(target.GetType(), prop.Name);
            ctx.Within(prop.Name, () =>
            {
                // Tested inside Within, so that the refusal carries the name of the unknown key.
                if (member is null) throw ctx.Fail($"{target.GetType().Name} has no field '{prop.Name}'");
                DataMembers.Set(member, target, Read(prop.Value, DataMembers.TypeOf(member)));
                return 0;
            });
        }
    }

    /// <summary>
    /// The order of tests matters where types could overlap: nullables are unwrapped first, and
    /// records come last. JSON null is accepted by nullables, strings, references, event lists and
    /// records, while numbers, truth values, enums, vectors, colours, arrays and lists refuse it.
    /// </summary>
    public object? Read(JsonElement v, Type t)
    {
        // For an int? field, null gives null and 5 is read again as a plain int, under the same
        // checks.
        if (Nullable.GetUnderlyingType(t) is { } under)
            return v.ValueKind == JsonValueKind.Null ? null : Read(v, under);
        if (t == typeof(string))
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => "",
                _ => throw Wrong(v, "a string"),
            };
        if (t == typeof(bool))
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Wrong(v, "true or false"),
            };
        // A number with a fraction or outside the range fails TryGetInt32, so 2.5 and 3000000000
        // are refused rather than rounded or wrapped.
        if (t == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Wrong(v, "a whole number");
        if (t == typeof(long))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw Wrong(v, "a whole number");
        if (t == typeof(float)) return Single(v);
        if (t == typeof(double)) return Double(v);
        if (t.IsEnum) return ReadEnum(v, t);
        if (t == typeof(Vector2)) { var a = Numbers(v, 2); return new Vector2(a[0], a[1]); }
        if (t == typeof(Vector3)) { var a = Numbers(v, 3); return new Vector3(a[0], a[1], a[2]); }
        if (t == typeof(Vector4)) { var a = Numbers(v, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        // Rotations are written as three angles in degrees, not as the four parts of the
        // quaternion.
        if (t == typeof(Quaternion)) { var a = Numbers(v, 3); return MathUtil.FromEulerDegrees(new Vector3(a[0], a[1], a[2])); }
        if (t == typeof(Color)) return ReadColor(v);
        if (t == typeof(EventList)) return ReadEventList(v);
        if (t == typeof(SceneObject)) return ReadObjectRef(v);
        // A Transform field takes the same data as an object field; null stays null.
        if (t == typeof(Transform)) return (ReadObjectRef(v) as SceneObject)?.Transform;
        if (typeof(Component).IsAssignableFrom(t)) return ReadComponentRef(v, t);
        if (typeof(Asset).IsAssignableFrom(t)) return ReadAsset(v, t);
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            var items = ReadList(v, et);
            // The elements are read first because the array needs its length, and its exact
            // element type, when it is created.
            var arr = Array.CreateInstance(et, items.Count);
            for (var k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The element type is known only at run time, so items are added through the untyped
            // IList.
            var list = (System.Collections.IList)Activator.CreateInstance(t)!;
            foreach (var item in ReadList(v, t.GetGenericArguments()[0])) list.Add(item);
            return list;
        }
        if (DataMembers.IsRecord(t))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.Object) throw Wrong(v, $"an object ({t.Name})");
            var record = Activator.CreateInstance(t)!;
            // The record's members go through the same steps, to any depth. No key is skipped, so
            // "type" here would have to be a real member.
            SetMembers(record, v, null);
            return record;
        }
        throw ctx.Fail($"fields of type {t.Name} cannot be set from data");
    }

    /// <summary>
    /// Reads the elements for both arrays and lists. Null is refused, and an empty array gives an
    /// empty list.
    /// </summary>
    private List<object?> ReadList(JsonElement v, Type et)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(v, "an array");
        var items = new List<object?>();
        var k = 0;
        foreach (var e in v.EnumerateArray())
        {
            var index = k++;
            // The index joins the place in the message, so a fault in a long list points at its
            // element.
            items.Add(ctx.Within($"[{index}]", () => Read(e, et)));
        }
        return items;
    }

    private object ReadEnum(JsonElement v, Type t)
    {
        // The name must match exactly, including case. Checking it against the names first keeps
        // out what Enum.Parse would also take, such as digits in a string or names joined by
        // commas.
        if (v.ValueKind == JsonValueKind.String && Enum.GetNames(t).Contains(v.GetString()))
            return Enum.Parse(t, v.GetString()!);
        // Only a number that a member of the enum has is taken, since Enum.ToObject alone would
        // accept any.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && Enum.IsDefined(t, n))
            return Enum.ToObject(t, n);
        throw Wrong(v, $"one of {string.Join(", ", Enum.GetNames(t))}");
    }

    /// <summary>
    /// The length must match exactly: a Vector3 given two numbers is refused, not filled up with
    /// zero.
    /// </summary>
    private float[] Numbers(JsonElement v, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count
            || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
            throw Wrong(v, $"an array of {count} numbers");
        return Singles(v);
    }

    /// <summary>
    /// Expects an array already checked to hold only numbers, and leaves the length to its callers.
    /// Each element is read in its own Within, so a number that is too large is reported with its
    /// index.
    /// </summary>
    private float[] Singles(JsonElement array)
    {
        var a = new float[array.GetArrayLength()];
        var k = 0;
        foreach (var e in array.EnumerateArray())
        {
            var index = k++;
            a[index] = ctx.Within($"[{index}]", () => Single(e));
        }
        return a;
    }

    // A number past the type's range reads as infinity, which then poisons physics and the camera every frame.
    private double Double(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Wrong(v, "a number");
        var d = v.GetDouble();
        return double.IsFinite(d) ? d : throw ctx.Fail($"the number {Truncate(v.GetRawText())} is too large (at most about 1.8e308)");
    }

    private float Single(JsonElement v)
    {
        // Needs a second test after the narrowing: 1e39 is a finite double but becomes infinity as
        // a float.
        var f = (float)Double(v);
        return float.IsFinite(f) ? f : throw ctx.Fail($"the number {Truncate(v.GetRawText())} is too large (at most about 3.4e38)");
    }

    /// <summary>
    /// Text is tried as a hex colour first; text that does not parse falls through to the same
    /// refusal as any other wrong value.
    /// </summary>
    private Color ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4 && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
        {
            var a = Singles(v);
            // Three numbers leave alpha at 1, so [1, 0.5, 0] is fully opaque.
            return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
        }
        throw Wrong(v, "a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1");
    }

    /// <summary>
    /// A string points at an object in the current scope, while {"template": name} yields a
    /// detached copy that belongs to no scene yet.
    /// </summary>
    private object? ReadObjectRef(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                return scope.Resolve(v.GetString()!, ctx);
            // An object whose "template" is missing or not a string fails this guard and ends in
            // the default refusal.
            case JsonValueKind.Object when v.TryGetProperty("template", out var tpl) && tpl.ValueKind == JsonValueKind.String:
                // Other keys are refused rather than ignored, so nobody can believe that overrides
                // written here take effect.
                if (v.EnumerateObject().Count() != 1) throw ctx.Fail("a template reference holds only \"template\"");
                return loadTemplate(tpl.GetString()!);
            default:
                throw Wrong(v, "an object path or {\"template\": name}");
        }
    }

    /// <summary>
    /// Takes either a plain path, which looks for the field's own type, or an object with "object"
    /// and an optional "component" that names a more exact type.
    /// </summary>
    private object? ReadComponentRef(JsonElement v, Type t)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        string path;
        var wanted = t;
        if (v.ValueKind == JsonValueKind.String) path = v.GetString()!;
        else if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("object", out var o) && o.ValueKind == JsonValueKind.String)
        {
            path = o.GetString()!;
            if (v.TryGetProperty("component", out var cn))
            {
                if (cn.ValueKind != JsonValueKind.String) throw Wrong(cn, "a component type name");
                var named = types.Resolve(cn.GetString()!, out var problem) ?? throw ctx.Fail(problem!);
                // The named type must fit the field, or the found component could not be stored in
                // it.
                if (!t.IsAssignableFrom(named)) throw ctx.Fail($"{named.Name} is not a {t.Name}");
                wanted = named;
            }
        }
        else throw Wrong(v, $"the path of an object with a {t.Name}");
        var obj = scope.Resolve(path, ctx);
        // A path that leads to an object without the component is refused at load, instead of
        // leaving a null to be met during play.
        return obj.GetComponent(wanted) ?? throw ctx.Fail($"reference to nothing: object '{path}' has no {wanted.Name}");
    }

    /// <summary>
    /// Looks up by name alone and tests the type afterwards, so a missing asset and one of the
    /// wrong kind get different messages.
    /// </summary>
    private object? ReadAsset(JsonElement v, Type t)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw Wrong(v, $"the name of a {t.Name}");
        var name = v.GetString()!;
        var asset = assets.Get(name);
        if (asset is null) throw ctx.Fail($"reference to nothing: no {t.Name} named '{name}'");
        if (!t.IsInstanceOfType(asset)) throw ctx.Fail($"'{name}' is a {asset.GetType().Name}, not a {t.Name}");
        return asset;
    }

    /// <summary>
    /// Null gives an empty list rather than null, and handlers are added in the order they are
    /// written.
    /// </summary>
    private EventList ReadEventList(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Null) return new EventList();
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(v, "an array of handlers");
        var list = new EventList();
        var k = 0;
        foreach (var e in v.EnumerateArray())
        {
            var index = k++;
            list.AddBinding(ctx.Within($"[{index}]", () => ReadBinding(e)));
        }
        return list;
    }

    private static readonly string[] BindingKeys = ["target", "component", "method", "arg"];

    /// <summary>
    /// Finds target, method and argument while loading, so a misspelt method is refused with its
    /// place and not discovered when the event fires.
    /// </summary>
    private EventBinding ReadBinding(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(e, "a handler {\"target\", \"component\", \"method\", \"arg\"}");
        foreach (var p in e.EnumerateObject())
            if (!BindingKeys.Contains(p.Name)) throw ctx.Fail($"unknown key '{p.Name}' in a handler");
        if (!e.TryGetProperty("target", out var tv) || tv.ValueKind != JsonValueKind.String) throw ctx.Fail("a handler needs \"target\": an object path");
        if (!e.TryGetProperty("method", out var mv) || mv.ValueKind != JsonValueKind.String) throw ctx.Fail("a handler needs \"method\": a public method name");
        var obj = ctx.Within("target", () => scope.Resolve(tv.GetString()!, ctx));
        // Without "component" the method is looked for on the object itself.
        EngineObject target = obj;
        if (e.TryGetProperty("component", out var cv))
        {
            if (cv.ValueKind != JsonValueKind.String) throw Wrong(cv, "a component type name");
            var ct = types.Resolve(cv.GetString()!, out var problem) ?? throw ctx.Fail(problem!);
            target = obj.GetComponent(ct) ?? throw ctx.Fail($"reference to nothing: object '{tv.GetString()}' has no {ct.Name}");
        }
        var methodName = mv.GetString()!;
        // Presence is what counts: "arg": null is still an argument and selects methods with one
        // parameter.
        var hasArg = e.TryGetProperty("arg", out var av);
        var candidates = Handlers(target.GetType(), methodName, hasArg ? 1 : 0).ToList();
        var targetName = target.GetType().Name;
        if (!hasArg)
        {
            // The second search, with the other number of parameters, only decides which message
            // to give.
            if (candidates.Count == 0)
                throw ctx.Fail(Handlers(target.GetType(), methodName, 1).Any()
                    ? $"{targetName}.{methodName} takes an argument; give it with \"arg\""
                    : $"no public method '{methodName}' on {targetName}");
            return new EventBinding(target, candidates[0], null);
        }
        if (candidates.Count == 0)
            throw ctx.Fail(Handlers(target.GetType(), methodName, 0).Any()
                ? $"{targetName}.{methodName} takes no argument, but \"arg\" is given"
                : $"no public method '{methodName}' on {targetName}");
        SceneLoadException? last = null;
        // Overloads are tried from the best rank on, and the first that can read the value wins.
        // With int and float overloads, 3 goes to int; 3.5 tries int first, is refused as not
        // whole, and then goes to float.
        foreach (var m in candidates.OrderBy(m => ArgRank(m.GetParameters()[0].ParameterType, av)))
        {
            var pt = m.GetParameters()[0].ParameterType;
            // Read can produce more types than a handler may take, such as vectors and lists;
            // overloads with those are passed over.
            if (!IsBindableArg(pt)) continue;
            try { return new EventBinding(target, m, ctx.Within("arg", () => Read(av, pt))); }
            catch (SceneLoadException ex) { last = ex; }
        }
        // When several overloads refused the value, the last refusal is reported. If none was even
        // tried, there is no such refusal, and the message says the kind of argument is not
        // supported.
        throw last ?? ctx.Fail($"{targetName}.{methodName} takes an argument of a kind data cannot give");
    }

    /// <summary>
    /// Covers inherited public instance methods too, and leaves out generic ones, which cannot be
    /// called without type arguments.
    /// </summary>
    private static IEnumerable<MethodInfo> Handlers(Type t, string name, int arity)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == name && m.GetParameters().Length == arity && !m.IsGenericMethod) yield return m;
        var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        // A public property setter counts as a method with one parameter, so a handler can name a
        // property and give its new value as "arg".
        if (arity == 1 && p?.SetMethod is { IsPublic: true } setter) yield return setter;
    }

    private static bool IsBindableArg(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string) || t.IsEnum
        || t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t);

    // Prefer the overload whose type matches the JSON value's kind, so SetActive(true) never tries a string first.
    private static int ArgRank(Type t, JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => t == typeof(bool) ? 0 : 9,
        JsonValueKind.Number => t == typeof(int) ? 0 : t == typeof(float) ? 1 : 9,
        JsonValueKind.String => t == typeof(string) ? 0 : t.IsEnum ? 1 : 2,
        _ => 5,
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside an
    /// expression and the compiler sees that the path ends.
    /// </summary>
    private SceneLoadException Wrong(JsonElement v, string expected) =>
        ctx.Fail($"wrong value type: expected {expected}, found {Describe(v)}");

    /// <summary>
    /// Numbers are shown as written in the file, not as parsed, so the text can be searched for.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Truncate(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        _ => "an object",
    };

    /// <summary>
    /// Up to 40 characters stay whole; 41 become the first 40 and three dots, which keeps a long
    /// text from swamping the message.
    /// </summary>
    private static string Truncate(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
