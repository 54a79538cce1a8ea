using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Schoolyard.Sdks.Analytics;

/// <summary>
/// The analytics SDK: named events, with or without an ordered map of string parameters, for one user id, appended as
/// JSON lines to a file in the game's data folder; crash lines go to the same file when crash reporting is on.
/// </summary>
public static class AnalyticsClient
{
    private static readonly object Gate = new();
    private static string? filePath;
    private static string? userId;
    private static bool started;
    private static bool logEnabled;
    private static AnalyticsLogLevel logLevel = AnalyticsLogLevel.Info;
    private static bool writeFailing;
    private static bool crashReporting;
    private static Runtime? attachedLoop;
    private static Runtime? watchedLoop;
    private static bool watchingDomain;

    /// <summary>Per place and kind of crash: when it was last written, and how often it came since.</summary>
    private static readonly Dictionary<(string Where, string Kind), (double Since, long Repeats)> crashes = new();

    /// <summary>Seconds of the loop's real time between two lines for one crash that keeps coming.</summary>
    public const double CrashRepeatsEvery = 60;

    /// <summary>
    /// How large the event file grows before it is moved aside to "name.1" (replacing the one before) and started
    /// afresh.
    /// </summary>
    public static long MaxFileBytes { get; set; } = 5 * 1024 * 1024;

    public static bool IsStarted => started;

    /// <summary>The event file, or null when events are kept nowhere; its older part, when moved aside, is this plus ".1".</summary>
    public static string? FilePath
    {
        get { lock (Gate) return filePath; }
    }

    /// <summary>Where events go (null: nowhere but the debug log); also starts a fresh, unbuilt session.</summary>
    public static void Configure(string? path)
    {
        lock (Gate)
        {
            StopCrashReporting();
            filePath = path;
            userId = null;
            started = false;
            crashReporting = false;
            attachedLoop = null;
            logEnabled = false;
            logLevel = AnalyticsLogLevel.Info;
            writeFailing = false;
            crashes.Clear();
        }
    }

    public static void SetUserId(string id)
    {
        lock (Gate) userId = id;
    }

    /// <summary>
    /// Names the loop whose unhandled errors become crash lines once crash reporting is on; without it the SDK
    /// watches the loop that is running when it is built.
    /// </summary>
    public static void AttachCrashReporting(Runtime loop)
    {
        lock (Gate)
        {
            attachedLoop = loop;
            if (!crashReporting) return;
            StopCrashReporting();
            StartCrashReporting();
        }
    }

    internal static void Start(AnalyticsBuilder config)
    {
        lock (Gate)
        {
            StopCrashReporting();
            logEnabled = config.LogEnabled;
            logLevel = config.LogLevel;
            crashReporting = config.CrashReporting;
            if (crashReporting) StartCrashReporting();
            started = true;
        }
        if (config.LogEnabled) Log.Info($"analytics started: {string.Join(", ", config.Steps)}");
    }

    public static AnalyticsRecordStatus LogEvent(string name) => Record(name, null);

    /// <summary>Logs the event with its parameters, kept in the order the map holds them.</summary>
    public static AnalyticsRecordStatus LogEvent(string name, OrderedDictionary<string, string> parameters) => Record(name, parameters);

    private static AnalyticsRecordStatus Record(string name, OrderedDictionary<string, string>? parameters)
    {
        string line;
        lock (Gate)
        {
            if (!started) return AnalyticsRecordStatus.NotStarted;
            line = Line(w =>
            {
                w.WriteString("event", name);
                if (userId is not null) w.WriteString("userId", userId);
                if (parameters is null) return;
                w.WriteStartObject("params");
                foreach (var (key, value) in parameters) w.WriteString(key, value);
                w.WriteEndObject();
            });
        }
        // Keys only: parameter values may one day hold what the log should not.
        if (logEnabled && logLevel == AnalyticsLogLevel.Verbose)
            Log.Debug(parameters is null ? $"analytics event {name}" : $"analytics event {name} ({string.Join(", ", parameters.Keys)})");
        return Append(line);
    }

    private static void StartCrashReporting()
    {
        watchedLoop = attachedLoop ?? Runtime.Current;
        if (watchedLoop is not null) watchedLoop.UnhandledException += OnLoopException;
        AppDomain.CurrentDomain.UnhandledException += OnDomainException;
        watchingDomain = true;
    }

    private static void StopCrashReporting()
    {
        if (watchedLoop is not null) watchedLoop.UnhandledException -= OnLoopException;
        watchedLoop = null;
        if (watchingDomain) AppDomain.CurrentDomain.UnhandledException -= OnDomainException;
        watchingDomain = false;
    }

    // The loop has logged the error and goes on: a crash line, not fatal. A component that fails every frame is
    // written once, then counted: a line with "repeats" at most once a minute of the loop's time.
    private static void OnLoopException(string where, Exception e)
    {
        long repeats;
        lock (Gate)
        {
            var key = (where, e.GetType().FullName ?? e.GetType().Name);
            var now = watchedLoop?.Time.UnscaledTime ?? 0;
            if (!crashes.TryGetValue(key, out var seen)) repeats = 0;
            else if (now - seen.Since < CrashRepeatsEvery)
            {
                crashes[key] = (seen.Since, seen.Repeats + 1);
                return;
            }
            else repeats = seen.Repeats + 1;
            crashes[key] = (now, 0);
        }
        RecordCrash(where, e, fatal: false, repeats);
    }

    private static void OnDomainException(object? sender, UnhandledExceptionEventArgs args) =>
        RecordCrash("process", args.ExceptionObject as Exception, args.IsTerminating, 0);

    /// <summary>A crash line; one that stands for <paramref name="repeats"/> more of the same carries the count and no stack.</summary>
    private static void RecordCrash(string where, Exception? e, bool fatal, long repeats)
    {
        string line;
        lock (Gate)
        {
            line = Line(w =>
            {
                w.WriteString("crash", e?.GetType().FullName ?? "unknown");
                w.WriteString("message", e?.Message ?? "");
                w.WriteString("where", where);
                w.WriteBoolean("fatal", fatal);
                if (repeats > 0) w.WriteNumber("repeats", repeats);
                if (userId is not null) w.WriteString("userId", userId);
                if (repeats == 0 && e is not null && GameFrames(e) is { Length: > 0 } stack) w.WriteString("stack", stack);
            });
        }
        if (logEnabled && logLevel == AnalyticsLogLevel.Verbose) Log.Debug($"analytics crash recorded: {e?.GetType().Name} in {where}");
        Append(line);
    }

    /// <summary>
    /// The game's own frames of the error's stack, one method a line, outermost last. The full trace would carry
    /// the build machine's file paths and the framework's insides, which say nothing about where the game went wrong.
    /// </summary>
    private static string GameFrames(Exception e) => string.Join("\n",
        new StackTrace(e, fNeedFileInfo: false).GetFrames()
            .Select(f => f.GetMethod())
            .Where(m => m?.DeclaringType?.Namespace?.StartsWith(OwnNamespace, StringComparison.Ordinal) == true)
            .Select(m => $"{TypeName(m!.DeclaringType!)}.{m.Name}"));

    private const string OwnNamespace = "Schoolyard";

    // Generic arguments would bring assembly names and versions with them.
    private static string TypeName(Type t) => t.DeclaringType is { } outer ? $"{TypeName(outer)}+{t.Name}" : $"{t.Namespace}.{t.Name}";

    /// <summary>
    /// Makes one line in memory and drops it, so the JSON writer's first-use setup (its encoder's tables) is done on
    /// the calling thread, ahead of the first real event; nothing is recorded.
    /// </summary>
    public static void PrepareWriter() => _ = Line(w => w.WriteString("event", "prepare"));

    private static string Line(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Appends one line; a failure is said once (until a write works again) and never reaches the game.</summary>
    private static AnalyticsRecordStatus Append(string line)
    {
        lock (Gate)
        {
            if (filePath is null) return AnalyticsRecordStatus.NotStored;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var existing = new FileInfo(filePath);
                if (existing.Exists && existing.Length + line.Length + 1 > MaxFileBytes) File.Move(filePath, filePath + ".1", overwrite: true);
                File.AppendAllText(filePath, line + "\n");
                writeFailing = false;
                return AnalyticsRecordStatus.Recorded;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                if (!writeFailing) Log.Warning($"analytics: cannot write {filePath} ({e.Message}); events are not kept");
                writeFailing = true;
                return AnalyticsRecordStatus.WriteFailed;
            }
        }
    }
}
