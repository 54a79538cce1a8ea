namespace Schoolyard.Sdks.Analytics;

/// <summary>Configures the analytics SDK step by step; <see cref="Build"/> starts it.</summary>
public sealed class AnalyticsBuilder
{
    private readonly List<string> steps = new();

    public bool CrashReporting { get; private set; }
    public bool LogEnabled { get; private set; }
    public AnalyticsLogLevel LogLevel { get; private set; } = AnalyticsLogLevel.Info;
    public bool PushMessaging { get; private set; }

    /// <summary>The configuration as it was given, in order, for the start-up log line.</summary>
    public IReadOnlyList<string> Steps => steps;

    public AnalyticsBuilder WithCrashReporting(bool on)
    {
        CrashReporting = on;
        steps.Add($"crash reporting {OnOff(on)}");
        return this;
    }

    public AnalyticsBuilder WithLogEnabled(bool on)
    {
        LogEnabled = on;
        steps.Add($"logging {OnOff(on)}");
        return this;
    }

    public AnalyticsBuilder WithLogLevel(AnalyticsLogLevel level)
    {
        LogLevel = level;
        steps.Add($"log level {level.ToString().ToLowerInvariant()}");
        return this;
    }

    /// <summary>A desktop has no push service to register with; the choice is kept and reported.</summary>
    public AnalyticsBuilder WithPushMessaging(bool on)
    {
        PushMessaging = on;
        steps.Add($"push messaging {OnOff(on)}");
        return this;
    }

    /// <summary>
    /// Starts the SDK. The key would identify the app to a collector; this build keeps its events locally, so the key
    /// is held nowhere and can never reach the log or the event file.
    /// </summary>
    public void Build(string apiKey)
    {
        _ = apiKey;
        AnalyticsClient.Start(this);
    }

    private static string OnOff(bool on) => on ? "on" : "off";
}
