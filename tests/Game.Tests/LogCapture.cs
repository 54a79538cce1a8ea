namespace Schoolyard.Game.Tests;

/// <summary>Every debug-log line written while it is open, at every level.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly IDisposable subscription;

    public LogCapture() => subscription = Log.Listen((level, message) => Lines.Add((level, message)));

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public string All => string.Join("\n", Lines.Select(l => l.Message));

    public void Dispose() => subscription.Dispose();
}
