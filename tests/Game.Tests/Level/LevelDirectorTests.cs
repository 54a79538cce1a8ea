/*
 * Checks how GameManager starts, wins and loses a level, using the small scene from LevelFixture
 * instead of the shipped one. A test makes its LevelInfo with Level, hands it to the fixture, adds
 * the level's objects to the running scene where it needs them, and then calls StartGame,
 * LevelComplete or LevelFailed. Results are read from the HUD, the preferences, the time scale and
 * the analytics lines. The endings are called directly, without playing the level.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

public sealed class LevelDirectorTests
{
    /// <summary>
    /// Makes a level whose start point is off the origin and turned by 90 degrees, so a player who
    /// was never placed is noticed. The level's parent starts inactive, so that starting the level
    /// has something to switch on.
    /// </summary>
    private static LevelInfo Level(bool inside, Transform? checkpoints, int reward = 100)
    {
        var start = new SceneObject("Start");
        start.Transform.Position = new Vector3(3, 0, 4);
        start.Transform.EulerAngles = new Vector3(0, 90, 0);
        var parent = new SceneObject("LevelObjects");
        parent.SetActive(false);
        return new LevelInfo
        {
            Inside = inside, LevelDescription = "Find the gate", PlayerPOS = start.Transform, LevelParent = parent,
            CheckPointsParent = checkpoints, Reward = reward, Time = 60,
        };
    }

    /// <summary>
    /// Puts the level's own objects into the fixture's scene. It needs the fixture to exist already
    /// and has to run before StartGame. A level may lack checkpoints, so null entries are skipped.
    /// </summary>
    private static void AddLevelObjects(LevelFixture f, LevelInfo level)
    {
        foreach (var o in new[] { level.PlayerPOS?.SceneObject, level.LevelParent, level.CheckPointsParent?.SceneObject })
            if (o is not null) f.Game.Runtime.AddObject(o);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Starting_a_level_switches_the_set_places_the_player_and_lights_the_first_checkpoint(bool inside)
    {
        var level = Level(inside, LevelFixture.Checkpoints(new Vector3(0, 0, 20), new Vector3(0, 0, 40)));
        using var f = new LevelFixture(level);
        AddLevelObjects(f, level);
        // The objective is typed letter by letter and no step has run yet, so the label holds just
        // its first letter, F.
        Assert.Equal("FIND THE GATE"[..1], f.Hud.ObjectiveTxt.Text);

        f.Manager.StartGame();
        // The exterior and the terrain go together and the interior is their opposite. The fixture
        // leaves all three on, so what is off here was switched off by the start.
        Assert.Equal((!inside, inside, !inside), (f.Manager.Exterior.ActiveSelf, f.Manager.Interior.ActiveSelf, f.Manager.Terrain.ActiveSelf));
        Assert.True(level.LevelParent!.ActiveSelf);
        Assert.True(f.Player.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 4), f.Player.Transform.Position);
        Assert.Equal(90f, f.Player.Transform.EulerAngles.Y, 2);
        var first = level.CheckPointsParent!.GetChild(0);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.False(level.CheckPointsParent.GetChild(1).SceneObject.ActiveSelf);
        Assert.Same(first, f.Path.target);
        Assert.True(f.Hud.Cash.ActiveSelf);
        var play = f.Game.AnalyticsLines().Last();
        Assert.Equal("LevelPlay", play.GetProperty("event").GetString());
        // The saved level is index 0, and the report counts from 1.
        Assert.Equal("1", play.GetProperty("params").GetProperty("Level").GetString());
    }

    [Fact]
    public void A_level_without_checkpoints_leaves_the_path_line_as_it_was()
    {
        // The parent exists but has no children, which is a different case from a level whose
        // parent is null.
        var level = Level(false, LevelFixture.Checkpoints());
        using var f = new LevelFixture(level);
        AddLevelObjects(f, level);
        // A target set beforehand shows that the line is left alone and not cleared to null.
        var earlier = new SceneObject("Earlier").Transform;
        f.Path.target = earlier;
        f.Manager.StartGame();
        Assert.Same(earlier, f.Path.target);
    }

    /// <summary>
    /// The table has two levels, so 2 is the first index past its end, -1 lies below it and 42 far
    /// beyond.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(42)]
    public void A_saved_level_that_names_no_level_plays_the_first_and_stays_saved(int saved)
    {
        var store = new MemoryPreferenceStore();
        // Marks the store as one that has been played with before, so that the saved level is what
        // the game meets.
        store.SetInt(GameConstants.FirstTime, 1);
        store.SetInt(GameConstants.CurrentLevel, saved);
        var first = Level(false, null);
        var second = Level(true, null);
        using var f = new LevelFixture(store, first, second);
        AddLevelObjects(f, first);

        f.Manager.StartGame();
        Assert.True(first.LevelParent!.ActiveSelf);
        Assert.False(second.LevelParent!.ActiveSelf);
        // Falling back to the first level must not overwrite the saved number.
        Assert.Equal(saved, store.GetInt(GameConstants.CurrentLevel));
    }

    /// <summary>
    /// 3 won levels become 4, while 9 is the last level and stays 9.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(9, 9)]
    public void A_win_unlocks_one_more_level_up_to_nine_pays_the_reward_and_shows_the_buttons_two_real_seconds_later(int unlocked, int after)
    {
        var level = Level(false, null, reward: 150);
        using var f = new LevelFixture(level);
        f.Game.Preferences.SetInt(GameConstants.LevelsUnlocked, unlocked);
        f.Game.Preferences.SetInt(GameConstants.CashKey, 50);

        f.Manager.LevelComplete();
        Assert.Equal(after, f.Game.Preferences.GetInt(GameConstants.LevelsUnlocked));
        // The 50 already saved plus the reward of 150 make 200, both in the store and on the HUD.
        Assert.Equal(200, f.Game.Preferences.GetInt(GameConstants.CashKey));
        Assert.Equal("200", f.Hud.CashTxt.Text);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(f.Hud.LevelComplete.ActiveSelf);
        // The waits of 1.95 and 0.1 bracket the two seconds. Time is frozen by the win, so the
        // delay must count real time.
        f.Game.Host.StepSeconds(1.95);
        Assert.False(f.Manager.LevelCompleteWithBtns.ActiveSelf);
        f.Game.Host.StepSeconds(0.1);
        Assert.True(f.Manager.LevelCompleteWithBtns.ActiveSelf);
        Assert.Equal("LevelComplete", f.Game.AnalyticsLines().Last().GetProperty("event").GetString());
    }

    [Fact]
    public void A_loss_freezes_the_game_shows_its_panels_and_saves_nothing()
    {
        var recorded = new RecordingPreferenceStore();
        using var f = new LevelFixture(recorded, Level(false, null));
        // Setting up the scene may write preferences of its own. Clearing the list here leaves
        // just what LevelFailed writes.
        recorded.Writes.Clear();
        f.Manager.LevelFailed();
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(f.Hud.LevelFailed.ActiveSelf);
        f.Game.Host.StepSeconds(2.05);
        Assert.True(f.Manager.LevelFailedWithBtns.ActiveSelf);
        Assert.Equal("LevelFail", f.Game.AnalyticsLines().Last().GetProperty("event").GetString());
        Assert.Empty(recorded.Writes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_ends_once_whatever_ending_comes_after(bool won)
    {
        var level = Level(false, null, reward: 150);
        using var f = new LevelFixture(level);
        f.Game.Preferences.SetInt(GameConstants.LevelsUnlocked, 3);
        f.Game.Preferences.SetInt(GameConstants.CashKey, 50);

        if (won) f.Manager.LevelComplete(); else f.Manager.LevelFailed();
        // Both endings are called again after the first, so each order is covered, including a
        // repeat of the same ending.
        f.Manager.LevelComplete();
        f.Manager.LevelFailed();
        // Long enough for the delayed buttons of either ending, so a second ending that had
        // slipped through would show up below.
        f.Game.Host.StepSeconds(2.05);

        // A win counts once: 3 becomes 4 and 50 + 150 makes 200. A second count would give 5 and
        // 350. After a loss the values stay at 3 and 50, even though LevelComplete was called
        // later.
        Assert.Equal(won ? (4, 200) : (3, 50),
            (f.Game.Preferences.GetInt(GameConstants.LevelsUnlocked), f.Game.Preferences.GetInt(GameConstants.CashKey)));
        Assert.Equal((won, !won), (f.Hud.LevelComplete.ActiveSelf, f.Hud.LevelFailed.ActiveSelf));
        Assert.Equal((won, !won), (f.Manager.LevelCompleteWithBtns.ActiveSelf, f.Manager.LevelFailedWithBtns.ActiveSelf));
        var endings = f.Game.AnalyticsLines().Select(l => l.GetProperty("event").GetString()).Where(e => e is "LevelComplete" or "LevelFail");
        Assert.Equal([won ? "LevelComplete" : "LevelFail"], endings);
    }
}
