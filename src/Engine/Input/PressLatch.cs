namespace Schoolyard.Engine;

/// <summary>
/// Keeps a press however short it was. The devices are sampled many times between two frames; a button that went
/// down at any sample since the last frame reads as down for that frame, even if it is up again by then, so a
/// touchpad tap or a quick key press is seen once instead of falling between frames.
/// </summary>
public sealed class PressLatch<T> where T : notnull
{
    private readonly HashSet<T> pressedSinceFrame = new();
    private readonly HashSet<T> framePresses = new();

    /// <summary>Notes what went down since the previous sample.</summary>
    public void Sample(IEnumerable<T> wentDown) => pressedSinceFrame.UnionWith(wentDown);

    /// <summary>Notes one press since the previous sample.</summary>
    public void Sample(T wentDown) => pressedSinceFrame.Add(wentDown);

    /// <summary>
    /// The frame's reading: <paramref name="into"/> holds what is held now; this adds what was pressed since the last
    /// frame though already released, and starts the next frame's count.
    /// </summary>
    public void Frame(HashSet<T> into)
    {
        framePresses.Clear();
        // Loops over the set itself: a set given as a sequence is walked by a boxed enumerator.
        foreach (var item in pressedSinceFrame)
        {
            into.Add(item);
            framePresses.Add(item);
        }
        pressedSinceFrame.Clear();
    }

    /// <summary>Whether it went down between the last two frames (for the window's own keys).</summary>
    public bool PressedInFrame(T item) => framePresses.Contains(item);
}
