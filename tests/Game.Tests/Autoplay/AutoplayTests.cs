namespace Schoolyard.Game.Tests;

/// <summary>
/// Whole levels played by the autoplayer from the splash, through input alone, to a win and to a loss; the outcome
/// is read from what was saved and what was reported, as the program's exit status is. Each test's level is played
/// in a child process (<see cref="InChildAttribute"/>), all started together, beside the tests that run in this one.
/// </summary>
[Collection(AutoplayChildProcessCollection.Name)]
public sealed class AutoplayTests(ChildProcess.Runs<AutoplayTests> children) : IClassFixture<ChildProcess.Runs<AutoplayTests>>
{
    internal sealed record Run(int Status, string? Verdict, GameHost Game);

    internal static Run Play(int levelIndex, AutoplayGoal goal, params (string Action, Key Key)[] rebound)
    {
        var game = new GameHost();
        var map = game.Runtime.Input.Actions;
        foreach (var (action, key) in rebound)
            Assert.True(map.TryBind(map[action], BindingSlot.Key1, key, out var clash), $"{action} to {key}: clashes with {clash}");
        var autoplayer = AutoPlayer.For(game.Host.Input!, levelIndex, goal, out var refusal);
        Assert.True(autoplayer is not null, refusal);
        LevelLaunch.Request(levelIndex);
        game.Load(GameConstants.Splash);
        int? status = null;
        // Far past any level's clock: the autoplayer's own time limit must end the run first.
        for (var frame = 0; frame < 60 * 900 && status is null; frame++)
        {
            status = autoplayer!.BeforeFrame(game.Runtime);
            if (status is null) game.Host.Step();
        }
        Assert.True(status is not null, "the autoplayer never ended the run");
        return new Run(status!.Value, autoplayer!.Verdict, game);
    }

    /// <summary>
    /// The autoplayer reads the key off the cap (or the controls list) as a person does, so after a rebinding it
    /// presses the new keys; the old ones would do nothing.
    /// </summary>
    [Theory]
    [InlineData(5, AutoplayGoal.Win, "fight.punch", Key.U, "fight.kick", Key.O)]
    [InlineData(1, AutoplayGoal.Win, "exam.cheat", Key.N, "exam.back", Key.V)]
    [InlineData(6, AutoplayGoal.Win, "sling.left", Key.F, "sling.right", Key.H)]
    [InlineData(6, AutoplayGoal.Lose, "sling.throw", Key.T, "sling.up", Key.G)]
    [InChild(nameof(PlayRebound))]
    public void A_level_is_still_played_to_its_end_after_its_keys_are_rebound(int levelIndex, AutoplayGoal goal, string a, Key aKey, string b, Key bKey) =>
        children.Of(nameof(PlayRebound), levelIndex, goal, a, aKey, b, bKey);

    internal static void PlayRebound(int levelIndex, AutoplayGoal goal, string a, Key aKey, string b, Key bKey)
    {
        var run = Play(levelIndex, goal, (a, aKey), (b, bKey));
        using var game = run.Game;
        Assert.True(run.Status == AutoPlayer.Succeeded, run.Verdict);
        Assert.Equal($"autoplay: level {levelIndex + 1} {(goal == AutoplayGoal.Win ? "won" : "lost")}", run.Verdict);
    }

    internal static List<(string Event, string? Level)> Reports(GameHost game) =>
        game.AnalyticsLines()
            .Select(l => (l.GetProperty("event").GetString()!,
                l.TryGetProperty("params", out var p) && p.TryGetProperty("Level", out var lv) ? lv.GetString() : null))
            .ToList();

    [Theory]
    [InlineData(AutoplayGoal.Win, "Canvas/LevelCompleteWithBtns/Card/Next", 1)]
    [InlineData(AutoplayGoal.Lose, "Canvas/LevelFailedWithBtns/Card/Restart", 0)]
    [InChild(nameof(PlayTheFirstLevelAndPress))]
    public void After_a_win_next_plays_the_next_level_and_after_a_loss_restart_plays_the_same_one_from_its_start(
        AutoplayGoal goal, string button, int levelAfter) =>
        children.Of(nameof(PlayTheFirstLevelAndPress), goal, button, levelAfter);

    internal static void PlayTheFirstLevelAndPress(AutoplayGoal goal, string button, int levelAfter)
    {
        var run = Play(0, goal);
        using var game = run.Game;
        PressAndSeeTheLevelOpen(run, button, levelAfter);
    }

    [Theory]
    [InlineData(AutoplayGoal.Win, "Canvas/LevelCompleteWithBtns/Card/Next", 8)]
    [InlineData(AutoplayGoal.Lose, "Canvas/LevelFailedWithBtns/Card/Restart", 7)]
    [InChild(nameof(PlayTheDiscoAndPress))]
    public void After_the_disco_next_leads_back_into_the_gameplay_scene_at_the_ninth_level_and_replay_at_dance_night(
        AutoplayGoal goal, string button, int levelAfter) =>
        children.Of(nameof(PlayTheDiscoAndPress), goal, button, levelAfter);

    internal static void PlayTheDiscoAndPress(AutoplayGoal goal, string button, int levelAfter)
    {
        var run = Play(7, goal);
        using var game = run.Game;
        Assert.Equal(GameConstants.Disco, game.Runtime.ActiveSceneName);
        PressAndSeeTheLevelOpen(run, button, levelAfter);
    }

    /// <summary>Clicks the result panel's button and waits for a fresh gameplay scene opening on that level's objective.</summary>
    private static void PressAndSeeTheLevelOpen(Run run, string button, int levelAfter)
    {
        var game = run.Game;
        Assert.True(run.Status == AutoPlayer.Succeeded, run.Verdict);
        var oldManager = GameManager.Instance;
        game.Host.Input!.Click(UILayout.RectOf(game.Runtime.Find(button)!, game.Runtime.Screen).Center);
        game.Host.Step(2);

        Assert.True(game.Host.StepUntil(() => GameManager.Instance.IsAlive() && GameManager.Instance != oldManager, 10), "no new level was loaded");
        Assert.Equal(levelAfter, game.Preferences.GetInt(GameConstants.CurrentLevel));
        game.Host.Step();
        var level = LevelHandler.Instance!.Levels[levelAfter];
        Assert.True(UIHandler.Instance!.ObjectivePanel.ActiveSelf, "the new level does not open on its objective");
        // A loading ad may come first: it is closed as a player closes it.
        var frame = 0;
        Assert.True(game.Host.StepUntil(() =>
        {
            // A click is a press and a release: one every half second.
            if (++frame % 30 == 0 && game.Runtime.FindObjectsOfType<Schoolyard.Sdks.AdNetworks.FullscreenAdView>().FirstOrDefault(v => v.CanAct) is { } ad)
                game.Host.Input!.Click(UILayout.RectOf(ad.ActionButton, game.Runtime.Screen).Center);
            return UIHandler.Instance.ObjectiveTxt.Text == level.LevelDescription.ToUpperInvariant();
        }, 15), $"the objective reads '{UIHandler.Instance.ObjectiveTxt.Text}'");
    }

    [Fact]
    [InChild(nameof(WinTheRaceAndPressNext))]
    public void After_the_forest_race_is_won_next_leads_back_into_town_to_the_level_after_it() =>
        children.Of(nameof(WinTheRaceAndPressNext));

    internal static void WinTheRaceAndPressNext()
    {
        var run = Play(4, AutoplayGoal.Win);
        using var game = run.Game;
        Assert.True(run.Status == AutoPlayer.Succeeded, run.Verdict);
        Assert.Equal(GameConstants.Forest, game.Runtime.ActiveSceneName);
        game.Host.Input!.Click(UILayout.RectOf(game.Runtime.Find("Canvas/LevelCompleteWithBtns/Card/Next")!, game.Runtime.Screen).Center);
        game.Host.Step(2);

        Assert.True(game.Host.StepUntil(() => game.Runtime.ActiveSceneName == GameConstants.Gameplay && GameManager.Instance.IsAlive(), 10),
            "the gameplay scene was not loaded");
        Assert.Equal(5, game.Preferences.GetInt(GameConstants.CurrentLevel));
        Assert.Contains(("NextBtn", "5"), Reports(game));
        game.Host.Step();
        var level = LevelHandler.Instance!.Levels[5];
        Assert.True(UIHandler.Instance!.ObjectivePanel.ActiveSelf, "the next level does not open on its objective");
        Assert.True(game.Host.StepUntil(() => UIHandler.Instance.ObjectiveTxt.Text == level.LevelDescription.ToUpperInvariant(), 10),
            $"the objective reads '{UIHandler.Instance.ObjectiveTxt.Text}'");
    }
}

/// <summary>Levels the autoplayer cannot play, refused before anything starts.</summary>
public sealed class AutoplayRefusalTests
{
    [Theory]
    [InlineData(9, "there is no level 10")]
    [InlineData(-1, "there is no level 0")]
    public void A_level_that_cannot_be_played_to_its_end_is_refused_with_the_reason(int levelIndex, string reason)
    {
        Assert.Null(AutoPlayer.For(new ScriptedInput(), levelIndex, AutoplayGoal.Win, out var refusal));
        Assert.Contains(reason, refusal);
    }
}

/// <summary>
/// Every level won and lost by the autoplayer, read from what each run saved, reported and played: the runs are the
/// same as above, made in child processes side by side (<see cref="AutoplayOutcomes"/>).
/// </summary>
[Collection(ChildProcessCollection.Name)]
public sealed class AutoplayOutcomeTests(AutoplayOutcomes outcomes) : IClassFixture<AutoplayOutcomes>
{
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 150)]
    [InlineData(2, 150)]
    [InlineData(3, 200)]
    [InlineData(7, 300)]
    [InlineData(6, 300)]
    [InlineData(5, 250)]
    [InlineData(4, 250)]
    [InlineData(8, 400)]
    public void A_level_won_by_input_unlocks_the_next_pays_its_reward_and_reports_it(int levelIndex, int reward)
    {
        var run = outcomes.Of(levelIndex, AutoplayGoal.Win);
        Assert.True(run.Status == AutoPlayer.Succeeded, run.Verdict);
        Assert.Equal($"autoplay: level {levelIndex + 1} won", run.Verdict);
        Assert.Equal((2, reward), (run.LevelsUnlocked, run.Cash));
        var level = (levelIndex + 1).ToString();
        var reports = run.Reports;
        Assert.Contains(new("LevelSelect", level), reports);
        Assert.Contains(new("LevelPlay", level), reports);
        Assert.Contains(new("LevelComplete", level), reports);
        Assert.DoesNotContain(reports, r => r.Event == "LevelFail");
        // Heard along the way: a chime at each checkpoint or poster, the fanfare at the end.
        Assert.Contains("Checkpoint", run.Clips);
        Assert.Contains("LevelComplete", run.Clips);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(6)]
    [InlineData(5)]
    [InlineData(4)]
    [InlineData(8)]
    public void A_level_lost_by_input_saves_nothing_and_reports_the_failure(int levelIndex)
    {
        var run = outcomes.Of(levelIndex, AutoplayGoal.Lose);
        Assert.True(run.Status == AutoPlayer.Succeeded, run.Verdict);
        Assert.Equal($"autoplay: level {levelIndex + 1} lost", run.Verdict);
        Assert.Equal((1, 0), (run.LevelsUnlocked, run.Cash));
        var reports = run.Reports;
        Assert.Contains(new("LevelFail", (levelIndex + 1).ToString()), reports);
        Assert.DoesNotContain(reports, r => r.Event == "LevelComplete");
        Assert.Contains("LevelFailed", run.Clips);
    }
}
