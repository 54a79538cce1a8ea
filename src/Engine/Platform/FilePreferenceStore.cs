using System.Globalization;
using System.Text.Json;

namespace Schoolyard.Engine;

/// <summary>
/// Preferences kept in a JSON file (an object of key to 32-bit integer). Reads come from memory; every change
/// rewrites the file at once, crash-safely. A file that cannot be read is moved aside, never deleted, and the
/// store starts empty; a folder that cannot be written keeps the values in memory and is tried again on each change.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    private readonly object gate = new();
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private bool unsaved;
    private (Type Type, int HResult)? failure;

    public FilePreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Folder = Path.GetDirectoryName(FilePath)!;
        AtomicFile.SweepTemps(FilePath);
        Load();
    }

    public string FilePath { get; }
    public string Folder { get; }

    /// <summary>Where an unreadable file found on open was moved to; null when there was none.</summary>
    public string? CorruptCopyPath { get; private set; }

    /// <summary>Why the last save failed; null while the file holds every value.</summary>
    public string? SaveError { get; private set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // The game sets the same values every frame in places; only a change (or a pending retry) costs a write.
            if (!unsaved && values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            unsaved = true;
            Save();
        }
    }

    private void Save()
    {
        try
        {
            AtomicFile.Write(FilePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SaveError = e.Message;
            var kind = (e.GetType(), e.HResult);
            if (failure != kind)
            {
                failure = kind;
                Log.Error($"cannot save preferences in {Folder} ({e.Message}); keeping them in memory and trying again on the next change");
            }
            return;
        }
        unsaved = false;
        SaveError = null;
        if (failure is not null)
        {
            failure = null;
            Log.Info($"preferences saved again in {FilePath}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot be read ({e.Message})");
            return;
        }
        if (Parse(bytes) is not { } parsed)
        {
            MoveAside("is not a JSON object of whole numbers");
            return;
        }
        foreach (var (k, v) in parsed) values[k] = v;
    }

    /// <summary>The file's values, or null when it is anything but a JSON object of 32-bit integers.</summary>
    private static Dictionary<string, int>? Parse(byte[] bytes)
    {
        try
        {
            // Editors on Windows like to start the file with a byte-order mark; the parser does not take one.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var result = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v)) return null;
                result[p.Name] = v;
            }
            return result;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void MoveAside(string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, aside);
            CorruptCopyPath = aside;
            Log.Warning($"preferences file {FilePath} {why}; kept it as {aside} and started with fresh preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences file {FilePath} {why} and could not be moved aside ({e.Message}); started with fresh preferences");
        }
    }
}
