namespace Schoolyard.Engine;

/// <summary>The loop's clock, advanced once a frame: raw delta capped, scaled by the time scale.</summary>
public sealed class TimeState
{
    private float timeScale = 1f;

    /// <summary>Longest raw frame step; a stall (a debugger, a slow load) never jumps the game further.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of scaled game time since the loop started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since the loop started.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>0 freezes scaled time (the pause); negative values count as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal void Advance(float rawDelta)
    {
        if (!float.IsFinite(rawDelta) || rawDelta < 0f) rawDelta = 0f;
        UnscaledDeltaTime = Math.Min(rawDelta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
