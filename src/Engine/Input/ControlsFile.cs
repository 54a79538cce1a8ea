using System.Globalization;
using System.Text.Json;

namespace Schoolyard.Engine;

/// <summary>
/// The player's bindings, in a file of their own in the config folder: only the actions changed from their
/// defaults, as <c>{"bindings": [{"action": "fight.punch", "keys": ["U"], "pad": "B"}]}</c>. A bad entry (an unknown
/// action or key, an action given twice, a key another live action has) leaves that action at its defaults with a
/// log line and the rest are kept; a file that is not such JSON at all is kept aside and the defaults used.
/// </summary>
public static class ControlsFile
{
    public const string DefaultFileName = "controls.json";
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>Reads the file into a fresh map; never throws.</summary>
    public static ActionMap Load(string path)
    {
        var map = new ActionMap();
        byte[] bytes;
        try
        {
            var (kind, size) = FileKind.Of(path);
            if (kind == FileKindName.Missing) return map;
            if (kind != FileKindName.Regular) { MoveAside(path, $"is {FileKind.Describe(kind)}, not a regular file"); return map; }
            if (size > MaxFileBytes) { MoveAside(path, $"is {size} bytes, far more than bindings take"); return map; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"controls file {path} cannot be read ({e.Message}); the default controls are used");
            return map;
        }
        if (!Apply(map, bytes, path)) MoveAside(path, "is not a list of bindings");
        return map;
    }

    /// <summary>Applies the file's entries to the map; false (the map left at its defaults) when the file is not the right shape.</summary>
    internal static bool Apply(ActionMap map, ReadOnlySpan<byte> bytes, string where)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("bindings", out var list) || list.ValueKind != JsonValueKind.Array)
                return false;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var n = 0;
            foreach (var entry in list.EnumerateArray())
            {
                n++;
                if (Read(map, entry, out var why) is not { } read)
                {
                    Log.Warning($"controls file {where}: entry {n} {why}; left at its defaults");
                    continue;
                }
                if (!seen.Add(read.Action.Name))
                {
                    Log.Warning($"controls file {where}: entry {n} gives {read.Action.Name} a second time; the first is kept");
                    continue;
                }
                map.Set(read.Action, read.Key1, read.Key2, read.Pad);
            }
        }
        // Two entries may each be fine alone and clash together; the later-listed changed action gives way.
        while (map.FindClash() is { } clash)
        {
            Log.Warning($"controls file {where}: {clash.What} of {clash.Changed.Name} is already used by {clash.With.Name}; {clash.Changed.Name} is left at its defaults");
            clash.Changed.Reset();
        }
        return true;
    }

    private static (InputAction Action, Key Key1, Key Key2, GamepadButton? Pad)? Read(ActionMap map, JsonElement entry, out string why)
    {
        why = "is not an object with an action";
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("action", out var name) || name.ValueKind != JsonValueKind.String)
            return null;
        var action = map.Find(name.GetString()!);
        if (action is null) { why = $"names no action ('{name.GetString()}')"; return null; }
        var key1 = Key.None;
        var key2 = Key.None;
        if (entry.TryGetProperty("keys", out var keys))
        {
            if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() > 2) { why = $"({action.Name}) has keys that are not a list of at most two"; return null; }
            var i = 0;
            foreach (var k in keys.EnumerateArray())
            {
                if (!TryName(k, out Key key)) { why = $"({action.Name}) names no key ({k.GetRawText()})"; return null; }
                if (i++ == 0) key1 = key;
                else key2 = key;
            }
        }
        else
        {
            key1 = action.DefaultKey1;
            key2 = action.DefaultKey2;
        }
        GamepadButton? pad = action.DefaultPad;
        if (entry.TryGetProperty("pad", out var p))
        {
            if (p.ValueKind == JsonValueKind.Null) pad = null;
            else if (TryName(p, out GamepadButton b)) pad = b;
            else { why = $"({action.Name}) names no gamepad button ({p.GetRawText()})"; return null; }
        }
        return (action, key1, key2, pad);
    }

    // Names only: a number would read as whatever enum value it happens to be.
    private static bool TryName<T>(JsonElement e, out T value) where T : struct, Enum
    {
        value = default;
        return e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s && !char.IsDigit(s[0]) && s[0] != '-'
            && Enum.TryParse(s, ignoreCase: false, out value) && Enum.IsDefined(value) && !(value is Key k && k == Key.None);
    }

    /// <summary>The file's bytes for the map: the changed actions only, so later defaults reach the player.</summary>
    internal static byte[] Serialize(ActionMap map)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bindings");
            foreach (var a in map.All)
            {
                if (a.IsDefault) continue;
                w.WriteStartObject();
                w.WriteString("action", a.Name);
                w.WriteStartArray("keys");
                if (a.Key1 != Key.None) w.WriteStringValue(a.Key1.ToString());
                if (a.Key2 != Key.None) w.WriteStringValue(a.Key2.ToString());
                w.WriteEndArray();
                if (a.Pad is { } p) w.WriteString("pad", p.ToString());
                else w.WriteNull("pad");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Writes the map crash-safely; the reason when it could not (a full disk), else null.</summary>
    public static string? Save(ActionMap map, string path)
    {
        try
        {
            AtomicFile.Write(path, Serialize(map));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"controls file {path} not saved: {e.Message}");
            return e.Message;
        }
    }

    private static void MoveAside(string path, string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; FileKind.Of(aside).Kind != FileKindName.Missing; n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"controls file {path} {why}; kept it as {aside} and the default controls are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"controls file {path} {why} and could not be moved aside ({e.Message}); the default controls are used");
        }
    }
}
