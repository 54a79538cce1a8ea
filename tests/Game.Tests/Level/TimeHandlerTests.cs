/*
 * Checks the level countdown: its label format, the frame on which it expires, and its stop while
 * the game is paused. Make builds a one-level scene whose timer takes its time from the
 * LevelHandler beside it, and records the frame number of each expiry. The tests start the timer
 * themselves and count steps of 1/16 s, so the expected times are exact.
 */
namespace Schoolyard.Game.Tests;

public sealed class TimeHandlerTests
{
    /// <summary>
    /// Rounding to the millisecond comes first and whole seconds are cut after it: 59.99961 becomes
    /// 60.000 and shows 01:00, but 59.4 stays 00:59. Minutes wrap at the hour, so 3660 s, or 61
    /// minutes, shows 01:00, and negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(90f, "01:30")]
    [InlineData(59.4f, "00:59")]
    [InlineData(59.99961f, "01:00")]
    [InlineData(3660f, "01:00")]
    [InlineData(-0.5f, "00:00")]
    [InlineData(0f, "00:00")]
    public void The_label_shows_minutes_and_seconds_of_the_time_rounded_to_the_millisecond(float seconds, string shown) =>
        Assert.Equal(shown, TimeHandler.Format(seconds));

    private static (GameHost Game, TimeHandler Timer, List<long> Finished) Make(float levelTime)
    {
        var game = new GameHost();
        // A power of two, so sixteen steps make exactly one second.
        game.Host.FixedDelta = 0.0625f;
        var root = new SceneObject("Level");
        var levels = root.AddComponent<LevelHandler>();
        levels.Levels = [new LevelInfo { Time = levelTime }];
        var timer = root.AddComponent<TimeHandler>();
        timer.TimeText = root.AddComponent<TextLabel>();
        var finished = new List<long>();
        timer.OnTimeFinish.AddListener(() => finished.Add(game.Runtime.Time.FrameCount));
        game.Build(root);
        return (game, timer, finished);
    }

    [Fact]
    public void The_timer_shows_the_full_time_until_started_then_expires_once_on_the_frame_after_zero()
    {
        var (game, timer, finished) = Make(1f);
        using var _ = game;
        Assert.Equal("00:01", timer.TimeText.Text);
        game.Host.Step(3);
        Assert.Equal(1f, timer.currentTime);

        timer.StartStopTimer(true);
        // Sixteen steps of 0.0625 s use up the 1 s exactly; reaching zero does not fire the event,
        // the following step does.
        game.Host.Step(16);
        Assert.Equal(0f, timer.currentTime);
        Assert.Empty(finished);
        var frame = game.Runtime.Time.FrameCount;
        game.Host.Step();
        Assert.Equal([frame + 1], finished);
        Assert.False(timer.TimerOn);
        game.Host.Step(5);
        Assert.Single(finished);

        // Starting again does not refill the time, so the timer expires on the very next step.
        timer.StartStopTimer(true);
        game.Host.Step();
        Assert.Equal(2, finished.Count);
    }

    [Fact]
    public void A_paused_game_freezes_the_countdown()
    {
        var (game, timer, finished) = Make(2f);
        using var _ = game;
        timer.StartStopTimer(true);
        game.Host.Step(2);
        GameTime.TimeScale = 0f;
        // Forty steps would be 2.5 s, more than the 1.875 s left after two steps, so a countdown
        // that ignored the pause would have expired.
        game.Host.Step(40);
        Assert.Equal((1.875f, "00:01"), (timer.currentTime, timer.TimeText.Text));
        Assert.Empty(finished);
    }
}
