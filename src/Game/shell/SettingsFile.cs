using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Schoolyard.Game;

/// <summary>
/// The player's settings in a readable JSON file of their own in the config folder, beside the preferences. A value
/// that cannot be used (out of range, the wrong type, an unknown word) is replaced by its default, or brought into
/// range, on its own and the rest are kept; a file that cannot be read at all is kept aside as settings.json.bad
/// and the defaults are used. Every such case is logged once when the file is read; nothing here throws.
/// Writes replace the file in one crash-safe step, at most once a frame (a dragged slider changes every frame).
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The layout of the file; a later game may add values, and this one reads the ones it knows.</summary>
    public const int Version = 1;

    /// <summary>The settings are a dozen values; a file larger than this is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(10);

    private bool changed;
    private long lastAttempt = long.MinValue / 2;
    private string? loggedFailure;

    public SettingsFile(string path) => FilePath = Path.GetFullPath(path);

    public string FilePath { get; }

    /// <summary>Where a file that could not be read is kept.</summary>
    public string BadCopyPath => FilePath + ".bad";

    /// <summary>Why the last save failed, in the player's words; null while the file holds the settings.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>The file the running game saves its settings to; null in tests and tools that keep none.</summary>
    public static SettingsFile? Attached { get; internal set; }

    /// <summary>Reads the file in the config folder, makes it the settings in force and saves later changes to it.</summary>
    /// <param name="sweepTemps">
    /// False when the caller removes a killed writer's leftovers itself with <see cref="SweepTempsIn"/>, off the
    /// launch's way and before anything is saved.
    /// </param>
    public static PlayerSettings OpenIn(string configFolder, bool sweepTemps = true)
    {
        var file = new SettingsFile(Path.Combine(configFolder, FileName));
        if (sweepTemps) UserFile.SweepTemps(file.FilePath);
        var loaded = file.Load();
        Attached = null;
        PlayerSettings.Set(loaded);
        Attached = file;
        return PlayerSettings.Current;
    }

    /// <summary>Removes the temp files a killed writer of the settings left in the config folder.</summary>
    public static void SweepTempsIn(string configFolder) => UserFile.SweepTemps(Path.Combine(configFolder, FileName));

    /// <summary>Writes the settings in force if they changed since the last write (or a refused write is due again).</summary>
    public static void SaveIfChanged() => Attached?.SaveIfDue(PlayerSettings.Current);

    internal void MarkChanged()
    {
        changed = true;
        lastAttempt = long.MinValue / 2;
    }

    private void SaveIfDue(PlayerSettings settings)
    {
        if (!changed || Environment.TickCount64 - lastAttempt < RetryInterval.TotalMilliseconds) return;
        lastAttempt = Environment.TickCount64;
        if (Save(settings)) changed = false;
    }

    /// <summary>Replaces the file with these settings; false, with <see cref="SaveProblem"/> said, when the disk refuses.</summary>
    public bool Save(PlayerSettings settings)
    {
        try
        {
            UserFile.Replace(FilePath, Serialize(settings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SaveProblem = e is UnauthorizedAccessException ? "the game may not write to its settings folder" : "the settings cannot be saved";
            if (loggedFailure != e.Message)
            {
                loggedFailure = e.Message;
                Log.Error($"cannot save the settings in {FilePath} ({e.Message}); they stay in force for this run and are tried again at the next change");
            }
            return false;
        }
        if (loggedFailure is not null) Log.Info($"settings saved again in {FilePath}");
        loggedFailure = null;
        SaveProblem = null;
        return true;
    }

    /// <summary>The settings in the file: the defaults when there is none or it cannot be read, never an exception.</summary>
    public PlayerSettings Load()
    {
        var bytes = UserFile.Read(FilePath, MaxFileBytes, out var refusal);
        if (bytes is null)
        {
            if (refusal is not null) KeepAside(refusal);
            return PlayerSettings.Defaults;
        }
        var notes = new List<string>();
        if (Parse(bytes, notes) is not { } settings)
        {
            KeepAside(notes.Count > 0 ? notes[0] : "is not a JSON object of settings");
            return PlayerSettings.Defaults;
        }
        foreach (var note in notes) Log.Warning($"settings file {FilePath}: {note}");
        return settings;
    }

    private void KeepAside(string why)
    {
        if (UserFile.MoveAside(FilePath, BadCopyPath))
            Log.Warning($"settings file {FilePath} {why}; kept it as {BadCopyPath} and started with the default settings");
        else
            Log.Warning($"settings file {FilePath} {why} and could not be moved aside; started with the default settings");
    }

    public static byte[] Serialize(PlayerSettings s)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteNumber("masterVolume", s.MasterVolume);
            w.WriteNumber("musicVolume", s.MusicVolume);
            w.WriteNumber("effectsVolume", s.EffectsVolume);
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteString("antiAliasing", s.AntiAliasing.ToString().ToLowerInvariant());
            w.WriteNumber("interfaceScale", s.InterfaceScale);
            w.WriteNumber("cameraSensitivity", s.CameraSensitivity);
            w.WriteBoolean("invertY", s.InvertY);
            w.WriteBoolean("reduceMotion", s.ReduceMotion);
            w.WriteBoolean("showCornerMap", s.ShowCornerMap);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// The settings the bytes hold, each unusable value replaced and said in <paramref name="notes"/>; null when the
    /// bytes are not a JSON object at all (the first note says why).
    /// </summary>
    public static PlayerSettings? Parse(byte[] bytes, List<string> notes)
    {
        var json = bytes.AsMemory();
        // Editors on Windows like to start the file with a byte-order mark; the parser does not take one.
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        if (!Utf8.IsValid(json.Span))
        {
            notes.Insert(0, "is not UTF-8 text");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                notes.Insert(0, "is not a JSON object");
                return null;
            }
            return Read(doc.RootElement, notes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            notes.Insert(0, $"is not readable JSON ({e.Message})");
            return null;
        }
    }

    private static PlayerSettings Read(JsonElement root, List<string> notes)
    {
        var d = PlayerSettings.Defaults;
        var r = new Reader(root, notes);
        if (r.Number("version", Version, 1, int.MaxValue) is var version && version > Version)
            notes.Add(string.Create(CultureInfo.InvariantCulture, $"was written by a later game (layout {version}); the values this one knows are read"));
        return new PlayerSettings
        {
            MasterVolume = r.Number("masterVolume", d.MasterVolume, 0, 100),
            MusicVolume = r.Number("musicVolume", d.MusicVolume, 0, 100),
            EffectsVolume = r.Number("effectsVolume", d.EffectsVolume, 0, 100),
            Fullscreen = r.Flag("fullscreen", d.Fullscreen),
            AntiAliasing = r.Word("antiAliasing", d.AntiAliasing),
            InterfaceScale = r.Stepped("interfaceScale", d.InterfaceScale, PlayerSettings.MinScale, PlayerSettings.MaxScale, PlayerSettings.ScaleStep),
            CameraSensitivity = r.Stepped("cameraSensitivity", d.CameraSensitivity, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity, PlayerSettings.SensitivityStep),
            InvertY = r.Flag("invertY", d.InvertY),
            ReduceMotion = r.Flag("reduceMotion", d.ReduceMotion),
            ShowCornerMap = r.Flag("showCornerMap", d.ShowCornerMap),
        }.Normalized();
    }

    /// <summary>Reads one value at a time, falling back to its default with a note.</summary>
    private readonly struct Reader(JsonElement root, List<string> notes)
    {
        public int Number(string name, int fallback, int min, int max)
        {
            if (!root.TryGetProperty(name, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var n) || !double.IsFinite(n))
                return Refuse(name, v, "not a number", fallback);
            var clamped = Math.Clamp(Math.Round(n, MidpointRounding.AwayFromZero), min, max);
            if (clamped != n)
                notes.Add(string.Create(CultureInfo.InvariantCulture, $"'{name}' is {Shown(v)}, outside {min} to {max} or not whole; it reads as {clamped}"));
            return (int)clamped;
        }

        public int Stepped(string name, int fallback, int min, int max, int step)
        {
            var n = Number(name, fallback, min, max);
            var s = PlayerSettings.Stepped(n, min, max, step);
            if (s != n) notes.Add(string.Create(CultureInfo.InvariantCulture, $"'{name}' is {n}, not a step of {step} from {min}; it reads as {s}"));
            return s;
        }

        public bool Flag(string name, bool fallback)
        {
            if (!root.TryGetProperty(name, out var v)) return fallback;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => Refuse(name, v, "not true or false", fallback),
            };
        }

        public AntiAliasing Word(string name, AntiAliasing fallback)
        {
            if (!root.TryGetProperty(name, out var v)) return fallback;
            var word = v.ValueKind == JsonValueKind.String ? AntiAliasingSetting.Parse(v.GetString()) : null;
            // An unknown word is Auto, whatever the default: the window then picks what suits the machine.
            return word ?? Refuse(name, v, "not auto, off or on", AntiAliasing.Auto);
        }

        private T Refuse<T>(string name, JsonElement v, string why, T fallback)
        {
            notes.Add($"'{name}' is {Shown(v)}, {why}; it reads as {Text(fallback)}");
            return fallback;
        }

        private static string Text<T>(T value) => value switch
        {
            bool b => b ? "true" : "false",
            AntiAliasing a => a.ToString().ToLowerInvariant(),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value?.ToString() ?? "",
        };

        private static string Shown(JsonElement e)
        {
            var text = e.GetRawText();
            return text.Length <= 40 ? text : text[..40] + "…";
        }
    }
}
