namespace Schoolyard.Engine;

/// <summary>The running game's clock.</summary>
public static class GameTime
{
    private static TimeState State => Runtime.Current?.Time ?? throw new InvalidOperationException("no running loop");

    public static float TimeScale { get => State.TimeScale; set => State.TimeScale = value; }
    public static float DeltaTime => State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static double Time => State.Time;
    public static double UnscaledTime => State.UnscaledTime;
    public static long FrameCount => State.FrameCount;

    /// <summary>
    /// True from the second frame on, once the first is on screen (headless, once it has run): work that the player
    /// need not wait for at launch, such as starting a service, waits for this.
    /// </summary>
    public static bool PastFirstFrame => State.FrameCount >= 2;
}
