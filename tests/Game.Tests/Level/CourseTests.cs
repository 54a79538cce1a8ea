/*
 * Plays the shipped gameplay scene with its real level table, to catch levels whose data does not
 * work. One test walks every level by moving the player onto each checkpoint in turn and asks the
 * nav mesh for a way before each move. The other lets the clock of three levels run out. In both,
 * preferences are written before the scene loads, and StartGame comes before anything is checked.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>Every level of the shipped gameplay scene, started and followed checkpoint by checkpoint.</summary>
public sealed class CourseTests
{
    public static TheoryData<int> Levels => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_course_leads_over_walkable_ground_from_checkpoint_to_checkpoint_to_its_mini_game_spot(int level)
    {
        using var game = new GameHost();
        // A player who has started the game before: the first-run values are already written.
        game.Preferences.SetInt(GameConstants.FirstTime, 1);
        game.Preferences.SetInt(GameConstants.CurrentLevel, level);
        game.Load(GameConstants.Gameplay);
        var manager = GameManager.Instance!;
        var info = LevelHandler.Instance!.Levels[level];
        manager.StartGame();
        game.Host.Step();

        Assert.Equal(info.Inside, manager.Interior.ActiveSelf);
        Assert.Equal(!info.Inside, manager.Exterior.ActiveSelf);
        var player = manager.Player.Transform;
        Assert.Equal(info.PlayerPOS!.Position, player.Position);
        var checkpoints = info.CheckPointsParent!;
        // A level without checkpoints would skip the loop below and prove nothing about its
        // course.
        Assert.True(checkpoints.ChildCount > 0);

        var path = new NavMeshPath();
        for (var i = 0; i < checkpoints.ChildCount; i++)
        {
            var cp = checkpoints.GetChild(i);
            Assert.True(cp.SceneObject.ActiveSelf, $"checkpoint {i + 1} of level {level} is not lit");
            Assert.Same(cp, manager.MapNavigation.target);
            // The player was left on the previous checkpoint, so each search covers one leg of the
            // course, the first one starting at the level's start point.
            Assert.True(NavMesh.CalculatePath(player.Position, cp.Position, NavMesh.AllAreas, path), $"no way to checkpoint {i + 1} of level {level}");
            // Checked apart from the return value, so a path that stops short of the checkpoint
            // does not count as a way.
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);

            // Step into the checkpoint as a walking player would.
            player.Position = cp.Position;
            // These steps let the game notice the player, switch this checkpoint off and light the
            // next, which the next round expects to find active and targeted.
            game.Host.Step(2);
            Assert.False(cp.SceneObject.ActiveSelf);
        }
        Assert.True(info.LevelParent!.Transform.Find("MiniGameSpot")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 120f)]
    [InlineData(2, 150f)]
    [InlineData(8, 180f)]
    public void A_timed_level_shows_its_clock_from_the_start_and_fails_when_it_runs_out(int level, float seconds)
    {
        using var game = new GameHost();
        // Coarse steps of 0.1 s keep the long waits short: 180 s takes 1800 steps.
        game.Host.FixedDelta = 0.1f;
        game.Preferences.SetInt(GameConstants.FirstTime, 1);
        game.Preferences.SetInt(GameConstants.CurrentLevel, level);
        game.Load(GameConstants.Gameplay);
        GameManager.Instance!.StartGame();
        game.Host.Step();
        var timer = TimeHandler.Instance!;
        Assert.True(timer.TimerOn);
        Assert.True(timer.TimeText.SceneObject.Transform.Parent!.SceneObject.ActiveSelf);

        // One second before the end the level must still be running. The failure then has to come
        // within the next 2, so a 120 s level ends between 119 and 121.
        game.Host.StepSeconds(seconds - 1);
        Assert.False(UIHandler.Instance!.LevelFailed.ActiveSelf);
        Assert.True(game.Host.StepUntil(() => UIHandler.Instance.LevelFailed.ActiveSelf, 2));
        Assert.Equal("00:00", timer.TimeText.Text);
        Assert.Equal(0f, GameTime.TimeScale);
        // The time scale is 0 by now, so the buttons can appear only if their delay runs on real
        // time.
        game.Host.StepSeconds(2.1);
        Assert.True(GameManager.Instance.LevelFailedWithBtns.ActiveSelf);
    }
}
