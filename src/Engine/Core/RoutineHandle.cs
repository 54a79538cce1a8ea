namespace Schoolyard.Engine;

/// <summary>A running timed routine; stopping it is safe at any time, also after it ended.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
