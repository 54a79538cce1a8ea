namespace Schoolyard.Game;

/// <summary>One conversation: its lines in order, who says them, and what follows a while after the last one.</summary>
public sealed class Chat : Component
{
    public string[] Sentences = [];

    /// <summary>Raised <see cref="TimedEvent.Time"/> seconds of game time after the bubble closes.</summary>
    public TimedEvent ChatCompleteEvent = new();

    /// <summary>The next line to show; back to 0 once the conversation has ended.</summary>
    public int Index;

    /// <summary>The name on the bubble's tag.</summary>
    public string Speaker = "";

    /// <summary>Whom the bubble hangs over; without one it stays where the layout puts it.</summary>
    public Transform? SpeakerObject;
}
