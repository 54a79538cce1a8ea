namespace Schoolyard.Sdks.Analytics;

/// <summary>How much the analytics SDK tells the debug log; verbose adds a line per event.</summary>
public enum AnalyticsLogLevel
{
    Verbose,
    Info,
    Warning,
    Error,
}
