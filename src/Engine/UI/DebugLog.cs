namespace Schoolyard.Engine;

/// <summary>A handler for event lists that writes a line to the log: for wiring scenes and checking them by hand.</summary>
public sealed class DebugLog : Component
{
    public void Write(string message) => Log.Info($"{Name}: {message}");
}
