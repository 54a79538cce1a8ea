namespace Schoolyard.Game;

/// <summary>A wait and what happens after it: the step of a designer's timed sequence.</summary>
public sealed class TimedEvent
{
    /// <summary>Seconds of game time before <see cref="OnEvent"/> is raised.</summary>
    public float Time;
    public EventList OnEvent = new();
}
