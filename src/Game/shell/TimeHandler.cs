namespace Schoolyard.Game;

/// <summary>The countdown of a timed level: shows minutes and seconds and raises its event when time runs out.</summary>
public sealed class TimeHandler : Component
{
    public static TimeHandler? Instance;

    public TextLabel TimeText = null!;
    public EventList OnTimeFinish = new();
    public bool TimerOn;
    [NotInScene] public float currentTime;

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart()
    {
        currentTime = CurrentLevelTime();
        TimerOn = false;
    }

    public override void OnUpdate()
    {
        if (TimerOn)
        {
            if (currentTime > 0) currentTime -= GameTime.DeltaTime;
            else
            {
                TimerOn = false;
                currentTime = 0;
                OnTimeFinish.Invoke();
            }
        }
        SetTimeText();
    }

    public void StartStopTimer(bool value) => TimerOn = value;

    public void SetTime() => currentTime = CurrentLevelTime();

    public void SetTimeText() => TimeText.Text = ClockText.Of(Span(currentTime));

    /// <summary>Minutes and seconds of the time rounded to the millisecond; hours are not shown.</summary>
    public static string Format(float seconds) => ClockText.Of(Span(seconds));

    /// <summary>The time as <see cref="Format"/> rounds it, to show on a clock that keeps its text.</summary>
    public static TimeSpan Span(float seconds) =>
        TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero));

    private static float CurrentLevelTime()
    {
        var handler = LevelHandler.Instance;
        return handler is not null && handler.Levels.Length > 0 ? handler.Levels[handler.CurrentIndex].Time : 0f;
    }
}
