/*
 * Follows the splash from its first frame to the menu, checking the start event, the first-run
 * values, the progress bar and the wait of three seconds in game time, and then that it gets by
 * without analytics.
 */
namespace Schoolyard.Game.Tests;

public sealed class SplashTests
{
    [Fact]
    public void TheSplashReportsTheStartWritesFirstRunPrefsAndWaitsItsTimeInGameTime()
    {
        using var game = new GameHost();
        game.Load(GameConstants.Splash);
        // The start is sent once the first frame is on screen, not while the launch waits for that frame.
        game.Host.Step();
        Assert.Empty(game.AnalyticsLines());
        game.Host.Step();

        var first = Assert.Single(game.AnalyticsLines());
        Assert.Equal("GameStart", first.GetProperty("event").GetString());
        // An event without parameters leaves the property out altogether.
        Assert.False(first.TryGetProperty("params", out _));
        Assert.Equal(1, game.Preferences.GetInt(GameConstants.FirstTime));
        Assert.Equal(1, game.Preferences.GetInt(GameConstants.LevelsUnlocked));

        var fill = game.Runtime.Find("Canvas/ProgressBar/Fill")!.GetComponent<Image>()!;
        game.Host.StepSeconds(2.5);
        Assert.Equal(GameConstants.Splash, game.Runtime.ActiveSceneName);
        // 2.5 of 3 seconds is about 0.833, and the two frames already run push the bar slightly
        // past that.
        Assert.InRange(fill.FillAmount, 0.82f, 0.85f);

        // With game time stopped, ten seconds of frames must move neither the bar nor the scene.
        GameTime.TimeScale = 0f;
        game.Host.StepSeconds(10);
        Assert.Equal(GameConstants.Splash, game.Runtime.ActiveSceneName);
        Assert.InRange(fill.FillAmount, 0.82f, 0.85f);

        GameTime.TimeScale = 1f;
        Assert.True(game.Host.StepUntil(() => game.Runtime.ActiveSceneName == GameConstants.MainMenu, maxSeconds: 1));
        // The change may come up to one fixed step late; the 1e-6 absorbs rounding in the summed
        // time.
        Assert.InRange(game.Runtime.Time.Time, 3.0 - 1e-6, 3.0 + game.Host.FixedDelta + 1e-6);
    }

    [Fact]
    public void WithoutAnalyticsTheSplashStillWritesThePrefsAndMovesOn()
    {
        using var game = new GameHost();
        var splash = new SceneObject("Splash");
        // The shorter wait of half a second fits well within the one second allowed below.
        splash.AddComponent<Splash>().Time = 0.5f;
        game.Build(splash);

        Assert.Empty(game.AnalyticsLines());
        Assert.Equal(1, game.Preferences.GetInt(GameConstants.FirstTime));
        Assert.True(game.Host.StepUntil(() => game.Runtime.ActiveSceneName == GameConstants.MainMenu, maxSeconds: 1));
    }
}
