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

    public static bool IsStarted => started;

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

    // The loop has logged the error and goes on: a crash line, not fatal.
    private static void OnLoopException(string where, Exception e) => RecordCrash(where, e, fatal: false);

    private static void OnDomainException(object? sender, UnhandledExceptionEventArgs args) =>
        RecordCrash("process", args.ExceptionObject as Exception, args.IsTerminating);

    private static void RecordCrash(string where, Exception? e, bool fatal)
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
                if (userId is not null) w.WriteString("userId", userId);
                if (e is not null && GameFrames(e) is { Length: > 0 } stack) w.WriteString("stack", stack);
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
