/*
 * Drives the in-game HUD through its button methods and through scripted input, in the real
 * Gameplay scene. OpenLevel loads the scene at a chosen level and returns the host with its HUD;
 * the caller owns the host and disposes it. Tests then step the host and check panels,
 * preferences, the time scale and, through Last, the newest analytics line. Saved levels count
 * from 0 while reported ones count from 1, so level 8 is reported as "9".
 */
namespace Schoolyard.Game.Tests;

public sealed class HudTests
{
    private static (GameHost Game, UIHandler Hud) OpenLevel(int currentLevel)
    {
        var game = new GameHost();
        game.Load(GameConstants.Splash);
        // Has to be saved before Gameplay loads, since that scene opens on the saved level.
        game.Preferences.SetInt(GameConstants.CurrentLevel, currentLevel);
        game.Load(GameConstants.Gameplay);
        return (game, UIHandler.Instance!);
    }

    private static (string? Event, string? Level) Last(GameHost game)
    {
        // Last throws if nothing has been logged yet, and GetString requires Level to be written
        // as a string rather than a number.
        var l = game.AnalyticsLines().Last();
        return (l.GetProperty("event").GetString(), l.GetProperty("params").GetProperty("Level").GetString());
    }

    [Theory]
    [InlineData(8, "9", 0)]
    [InlineData(2, "3", 3)]
    public void Next_reports_the_level_just_played_then_moves_on_wrapping_after_the_last(int level, string reported, int next)
    {
        var (game, hud) = OpenLevel(level);
        using var _ = game;
        // Next is pressed with the clock stopped, the state a finished level leaves behind.
        GameTime.TimeScale = 0f;
        hud.NextBtnClick();
        Assert.Equal(("NextBtn", reported), Last(game));
        Assert.Equal(next, game.Preferences.GetInt(GameConstants.CurrentLevel));
        Assert.True(hud.Loading.ActiveSelf);

        // Hidden by hand so that finding it active later proves the scene was really loaded again.
        game.Runtime.Find("Canvas/ObjectivePanel")!.SetActive(false);
        // Brackets the delay: the loading panel is still up after 1.45 seconds, and the new scene
        // is there by 1.55.
        game.Host.StepSeconds(1.45);
        Assert.True(game.Runtime.Find("Canvas/Loading")!.ActiveSelf);
        game.Host.StepSeconds(0.1);
        // A fresh gameplay scene: its loading panel is hidden again and it shows the next level's objective.
        Assert.False(game.Runtime.Find("Canvas/Loading")!.ActiveSelf);
        Assert.True(game.Runtime.Find("Canvas/ObjectivePanel")!.ActiveSelf);
    }

    [Fact]
    public void Restart_keeps_the_level_and_home_leads_to_the_menu_even_while_paused()
    {
        var (game, hud) = OpenLevel(3);
        using var _ = game;
        hud.RestartBtnClick();
        Assert.Equal(("RetryBtn", "4"), Last(game));
        Assert.Equal(3, game.Preferences.GetInt(GameConstants.CurrentLevel));

        game.Load(GameConstants.Gameplay);
        // Instance is read again because the reload replaced the HUD that the local variable
        // holds.
        UIHandler.Instance!.PauseBtnClick();
        UIHandler.Instance.HomeBtnClick();
        Assert.Equal(("HomeBtn", "4"), Last(game));
        // The menu has to arrive although the pause stopped the clock, and the time scale must be
        // back at 1 by then.
        Assert.True(game.Host.StepUntil(() => game.Runtime.ActiveSceneName == GameConstants.MainMenu, maxSeconds: 1.6));
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void Pause_freezes_the_typewriter_and_resume_carries_on_where_it_stopped()
    {
        var (game, hud) = OpenLevel(0);
        using var _ = game;
        var label = hud.ObjectiveTxt;
        // The first letter is already showing before any step is run.
        Assert.Equal("W", label.Text);
        game.Host.StepSeconds(0.2);
        var before = label.Text.Length;

        hud.PauseBtnClick();
        Assert.Equal(("PauseBtn", "1"), Last(game));
        Assert.True(hud.PausePanel.ActiveSelf);
        // Two seconds at a stopped clock must not add a letter; after resuming, 3 more are enough
        // for the whole sentence.
        game.Host.StepSeconds(2);
        Assert.Equal(before, label.Text.Length);

        hud.ResumeBtnClick();
        Assert.Equal(("ResumeBtn", "1"), Last(game));
        Assert.False(hud.PausePanel.ActiveSelf);
        game.Host.StepSeconds(3);
        Assert.Equal("WALK TO SCHOOL AND MEET YOUR FRIEND AT THE GATE", label.Text);
    }

    [Fact]
    public void Cash_shows_the_saved_amount()
    {
        var (game, hud) = OpenLevel(0);
        using var _ = game;
        // Changed after the scene loaded, so the label is right only if SetCash reads the
        // preference again.
        game.Preferences.SetInt(GameConstants.CashKey, 1250);
        hud.SetCash();
        Assert.Equal("1250", hud.CashTxt.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_result_pause_and_resume_do_nothing_and_the_clock_stays_stopped(bool won)
    {
        var (game, hud) = OpenLevel(0);
        using var _ = game;
        // The test starts the level directly through GameManager, so the objective panel is put
        // away by hand.
        game.Runtime.Find("Canvas/ObjectivePanel")!.SetActive(false);
        GameManager.Instance!.StartGame();
        game.Host.Step();
        if (won) GameManager.Instance.LevelComplete(); else GameManager.Instance.LevelFailed();
        game.Host.Step();

        // Esc reaches the pause button as a player's key would; the button is gone and the level stays frozen.
        game.Host.Input!.Tap(Key.Escape);
        game.Host.Step(2);
        hud.PauseBtnClick();
        hud.ResumeBtnClick();
        // Leaves time for anything delayed to show up before the checks.
        game.Host.StepSeconds(3);

        Assert.False(hud.PausePanel.ActiveSelf);
        Assert.False(game.Runtime.Find("Canvas/PauseBtn")!.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        var events = game.AnalyticsLines().Select(l => l.GetProperty("event").GetString()).ToList();
        Assert.DoesNotContain("PauseBtn", events);
        Assert.DoesNotContain("ResumeBtn", events);
        // Exactly one result may be logged, whichever way the level ended.
        Assert.Single(events, e => e is "LevelComplete" or "LevelFail");
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("A")]
    public void The_objectives_start_takes_enter_or_pad_a_at_once(string press)
    {
        var (game, hud) = OpenLevel(0);
        using var _ = game;
        game.Host.StepSeconds(0.5);
        if (press == "Enter") game.Host.Input!.Tap(Key.Enter); else game.Host.Input!.Tap(GamepadButton.A);
        game.Host.Step(2);
        Assert.False(hud.ObjectivePanel.ActiveSelf, "the objective is still up");
        // The panel closing is not enough; an active player shows that the level began.
        Assert.True(GameManager.Instance!.Player.ActiveSelf, "the level did not start");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void Behind_the_objective_stands_the_levels_own_set_seen_from_its_start(int level, bool inside)
    {
        var (game, hud) = OpenLevel(level);
        using var _ = game;
        game.Host.StepSeconds(0.5);
        var gm = GameManager.Instance!;
        Assert.True(hud.ObjectivePanel.ActiveSelf);
        // Exactly one of the two sets may be active: the interior for levels 1 and 3, the exterior
        // for level 0.
        Assert.Equal((inside, !inside), (gm.Interior.ActiveSelf, gm.Exterior.ActiveSelf));
        var start = LevelHandler.Instance!.Levels[level].PlayerPOS!.Position;
        // Checks distance only, not the direction of view: the camera must be within 12 units of
        // the level's player start.
        Assert.True(System.Numerics.Vector3.Distance(Camera.Main!.Transform.Position, start) < 12f,
            $"the camera looks on from {Camera.Main.Transform.Position}, far from the start at {start}");
    }
}
