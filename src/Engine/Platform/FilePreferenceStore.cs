using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Schoolyard.Engine;

/// <summary>
/// Preferences kept in a JSON file (an object of key to 32-bit integer). Reads come from memory and see every
/// write at once; the writes since the last save reach the file together at <see cref="Save"/> (the loop calls it
/// at the end of each frame), in one crash-safe replace, so a win's unlock and its cash land together or not at all.
/// A file that cannot be read is moved aside, never deleted, and the store starts empty; a single value that is
/// not a whole number reads as its default and the rest are kept. A folder that cannot be written keeps the values
/// in memory, says so in <see cref="SaveProblem"/> and is tried again at the next write (and every ten seconds
/// meanwhile).
/// The store holds a lock file beside the preferences for as long as it is open, so a second copy of the game on
/// the same folder is refused instead of overwriting this one's progress; the system drops the lock when the
/// process ends, however it ends.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>Preferences are a few dozen numbers; a file past this is not ours, and reading it would cost every write.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly object gate = new();
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Action<string, byte[]> writeFile;
    private readonly FileStream? lockFile;
    // unsaved: memory holds values the file lacks. attemptDue: a write came since the last try, so saving is worth a try.
    private bool unsaved;
    private bool attemptDue;
    private long lastAttempt;
    private (Type Type, int HResult)? failure;
    private bool disposed;

    /// <exception cref="PreferencesInUseException">another store, in this process or another, has the file open.</exception>
    public FilePreferenceStore(string filePath) : this(filePath, null) { }

    /// <param name="writeFile">Replaces the file with the bytes; tests stand in a disk that refuses.</param>
    internal FilePreferenceStore(string filePath, Action<string, byte[]>? writeFile)
        : this(Path.GetFullPath(filePath), writeFile, TakeLock(Path.GetFullPath(filePath) + LockSuffix)) { }

    private FilePreferenceStore(string fullPath, Action<string, byte[]>? writeFile, FileStream? heldLock)
    {
        FilePath = fullPath;
        Folder = Path.GetDirectoryName(FilePath)!;
        this.writeFile = writeFile ?? ((path, bytes) => AtomicFile.Write(path, bytes));
        lockFile = heldLock;
        AtomicFile.SweepTemps(FilePath);
        Load();
    }

    /// <summary>
    /// Takes the preferences' lock without reading them: a launcher refuses a second copy at once and reads the file
    /// with <see cref="Open"/> beside the window's opening.
    /// </summary>
    /// <exception cref="PreferencesInUseException">another store, in this process or another, has the file open.</exception>
    public static PreferencesLock Lock(string filePath)
    {
        var fullPath = Path.GetFullPath(filePath);
        return new PreferencesLock(fullPath, TakeLock(fullPath + LockSuffix));
    }

    /// <summary>Reads the preferences under a lock taken by <see cref="Lock"/>; the store holds the lock from then on.</summary>
    public static FilePreferenceStore Open(PreferencesLock held)
    {
        var (path, stream) = held.Take();
        try { return new FilePreferenceStore(path, null, stream); }
        catch
        {
            stream?.Dispose();
            throw;
        }
    }

    private const string LockSuffix = ".lock";

    public string FilePath { get; }
    public string Folder { get; }

    /// <summary>The file held open while the store is: its lock says the preferences are in use.</summary>
    public string LockPath => FilePath + LockSuffix;

    /// <summary>Where an unreadable file found on open was moved to; null when there was none.</summary>
    public string? CorruptCopyPath { get; private set; }

    /// <summary>Why the last save failed, as the system put it; null while the file holds every value.</summary>
    public string? SaveError { get; private set; }

    public string? SaveProblem { get; private set; }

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
            attemptDue = true;
        }
    }

    /// <summary>
    /// How often values the disk refused are tried again with no new write to prompt it, so space freed meanwhile
    /// is found and the notice goes even when the player changes nothing.
    /// </summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(10);

    public void Save() => Save(force: false);

    private void Save(bool force)
    {
        lock (gate)
        {
            if (disposed) return;
            var retryDue = unsaved && Environment.TickCount64 - lastAttempt >= RetryInterval.TotalMilliseconds;
            if (!attemptDue && !retryDue && !(force && unsaved)) return;
            attemptDue = false;
            lastAttempt = Environment.TickCount64;
            try
            {
                writeFile(FilePath, Serialize());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                SaveError = e.Message;
                SaveProblem = InPlayersWords(e);
                var kind = (e.GetType(), e.HResult);
                if (failure != kind)
                {
                    failure = kind;
                    Log.Error($"cannot save preferences in {Folder} ({e.Message}); keeping them in memory and trying again at the next change");
                }
                return;
            }
            unsaved = false;
            SaveError = null;
            SaveProblem = null;
            if (failure is not null)
            {
                failure = null;
                Log.Info($"preferences saved again in {FilePath}");
            }
        }
    }

    /// <summary>Saves what is pending, trying once more whatever was refused before, and lets the lock go.</summary>
    public void Dispose()
    {
        Save(force: true);
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            lockFile?.Dispose();
        }
    }

    // Disk full: ENOSPC on Linux and macOS, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static readonly int[] DiskFull = [28, unchecked((int)0x80070070), unchecked((int)0x80070027)];
    private const int ReadOnlyFileSystem = 30; // EROFS

    private static string InPlayersWords(Exception e) => e switch
    {
        IOException when DiskFull.Contains(e.HResult) => "the disk is full",
        IOException when e.HResult == ReadOnlyFileSystem => "the disk is read-only",
        UnauthorizedAccessException => "the game may not write to its preferences folder",
        _ => "the preferences folder cannot be written",
    };

    private static FileStream? TakeLock(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // FileShare.None is an exclusive lock: flock on Unix, a sharing lock on Windows. Both end with the process.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            throw new PreferencesInUseException(path, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder cannot be written at all, so neither can the preferences: there is nothing to protect yet.
            Log.Warning($"cannot lock the preferences ({e.Message}); a second copy of the game would not be noticed");
            return null;
        }
    }

    // EWOULDBLOCK on Linux and macOS; a sharing or lock violation on Windows.
    private static bool HeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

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
        var (kind, size) = FileKind.Of(FilePath);
        if (kind == FileKindName.Missing) return;
        // A pipe would block the start, a device would never end: only a regular file is opened.
        if (kind != FileKindName.Regular)
        {
            MoveAside($"is {FileKind.Describe(kind)}, not a regular file");
            return;
        }
        if (size > MaxFileBytes)
        {
            MoveAside(TooBig(size));
            return;
        }
        byte[] bytes;
        try
        {
            bytes = ReadAtMost(FilePath, MaxFileBytes + 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot be read ({e.Message})");
            return;
        }
        if (bytes.Length > MaxFileBytes)
        {
            MoveAside(TooBig(bytes.Length));
            return;
        }
        var dropped = new List<(string Key, string Value)>();
        if (Parse(bytes, dropped) is not { } parsed)
        {
            MoveAside("is not a JSON object of whole numbers");
            return;
        }
        foreach (var (k, v) in parsed) values[k] = v;
        foreach (var (key, value) in dropped)
            Log.Warning($"preferences file {FilePath}: '{key}' holds {value}, not a whole number; it reads as its default and the other values are kept");
    }

    private static string TooBig(long size) =>
        string.Create(CultureInfo.InvariantCulture, $"is {size} bytes, far more than preferences take (at most {MaxFileBytes})");

    /// <summary>The file's first bytes, at most <paramref name="limit"/>, however long it claims or turns out to be.</summary>
    private static byte[] ReadAtMost(string path, int limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[limit];
        var read = 0;
        for (int n; read < limit && (n = fs.Read(buffer, read, limit - read)) > 0;) read += n;
        return buffer[..read];
    }

    /// <summary>
    /// The file's whole-number values, with the keys of any other values in <paramref name="dropped"/>; null when the
    /// file is damaged: not JSON, not an object, or text that is not valid UTF-8 or Unicode.
    /// </summary>
    private static Dictionary<string, int>? Parse(byte[] bytes, List<(string Key, string Value)> dropped)
    {
        try
        {
            // Editors on Windows like to start the file with a byte-order mark; the parser does not take one.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
            // The parser checks text only when a string is read; a bad byte in a comment would slip through.
            if (!Utf8.IsValid(json.Span)) return null;
            using var doc = JsonDocument.Parse(json, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var result = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var key = p.Name;
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v))
                {
                    result[key] = v;
                    continue;
                }
                CheckText(p.Value);
                result.Remove(key);
                dropped.Add((key, Shown(p.Value)));
            }
            return result;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            // A string that does not decode: a lone surrogate escape such as \uD800.
            return null;
        }
    }

    /// <summary>Decodes every string in a value, so a lone surrogate in a dropped value marks the file damaged too.</summary>
    private static void CheckText(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                e.GetString();
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    _ = p.Name;
                    CheckText(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) CheckText(item);
                break;
        }
    }

    private static string Shown(JsonElement e)
    {
        var text = e.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "…";
    }

    private void MoveAside(string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; Taken(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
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

    // A dangling link counts as taken too: File.Exists follows links and would miss it.
    private static bool Taken(string path) => FileKind.Of(path).Kind != FileKindName.Missing;
}

/// <summary>The preferences' lock, taken ahead of reading them; disposing it lets the lock go unless a store took it over.</summary>
public sealed class PreferencesLock : IDisposable
{
    private readonly object gate = new();
    private readonly string filePath;
    private FileStream? stream;
    private bool taken;

    internal PreferencesLock(string filePath, FileStream? stream)
    {
        this.filePath = filePath;
        this.stream = stream;
    }

    internal (string FilePath, FileStream? Stream) Take()
    {
        lock (gate)
        {
            if (taken) throw new InvalidOperationException("this lock already went to a store, or was let go");
            taken = true;
            var held = stream;
            stream = null;
            return (filePath, held);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            taken = true;
            stream?.Dispose();
            stream = null;
        }
    }
}

/// <summary>The preferences are open in another store, most likely another copy of the game.</summary>
public sealed class PreferencesInUseException(string lockPath, Exception inner)
    : IOException($"the preferences are in use by another copy of the game (lock file {lockPath})", inner)
{
    public string LockPath { get; } = lockPath;
}
