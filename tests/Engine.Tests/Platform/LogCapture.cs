/*
 * Changes process-wide log settings for as long as it lives: the constructor mutes the console and
 * adds a listener, and Dispose undoes both. Access to the list is locked because messages may come
 * from other threads.
 */
namespace Schoolyard.Engine.Tests.Platform;

/// <summary>Collects the log lines written while it is open, with the console quiet.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable listening;
    /// <summary>
    /// Field initialisers run before the constructor body, so this is the setting from before the
    /// muting.
    /// </summary>
    private readonly bool wasToConsole = Log.ToConsole;
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture()
    {
        Log.ToConsole = false;
        listening = Log.Listen((level, message) => { lock (lines) lines.Add((level, message)); });
    }

    public List<string> At(LogLevel level)
    {
        lock (lines) return lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
    }

    public int Count
    {
        get { lock (lines) return lines.Count; }
    }

    public void Dispose()
    {
        listening.Dispose();
        Log.ToConsole = wasToConsole;
    }
}
