using Schoolyard.SmokeTests.Support;
using static Schoolyard.SmokeTests.Support.Drive;

namespace Schoolyard.SmokeTests;

/// <summary>
/// Levels in the real window: the objective's Start begins one, the town or the school inside is drawn around the
/// player, and a timer that runs out fails the level with its panel. Points are in the 1280x720 window.
/// </summary>
[Collection(LevelWindowCollection.Name)]
public sealed class GameplayRoadTests(DisplayFixture display)
{
    internal static readonly (int, int, int) Green = (47, 191, 113);

    internal static Dictionary<string, int> Prefs(int level) => new()
    {
        ["FirstTime"] = 1, ["CurrentLevel"] = level, ["LevelsUnlocked"] = 9, ["Sound"] = 1, ["Music"] = 1,
    };

    [Fact]
    public void The_first_level_runs_out_of_time_and_offers_a_restart()
    {
        display.Require();
        var userDir = GameContent.UserDirWith(Prefs(0));
        // The first level's two minutes cut to five seconds, so the timer runs out while the test watches.
        var content = GameContent.WithoutAds(dir =>
        {
            var scene = Path.Combine(dir, "scenes", "Gameplay.scene.json");
            var text = File.ReadAllText(scene);
            const string first = "\"Time\": 120, \"CheckPointsParent\": \"Levels/Level0/Checkpoints\"";
            Assert.Contains(first, text);
            File.WriteAllText(scene, text.Replace(first, first.Replace("120", "5")));
        });
        using var game = LiveGame.Start(display.Display!, ["--user-dir", userDir, "--scene", "Gameplay", "--seconds", Lifetime],
            new Dictionary<string, string> { ["SCHOOLYARD_CONTENT"] = content });
        Assert.True(game.WaitForLine("scene loaded: Gameplay", Wait), game.Output);

        game.CaptureUntil(Shot("gameplay-objective-level1.png"), 530, 440, Green, Wait);
        Click(game, 600, 460);
        // Off the buttons, so none shows its hover tint.
        game.MoveMouse(60, 650);
        Thread.Sleep(1500);
        game.CaptureUntil(Shot("town-pathline.png"), 0, 0, (0, 0, 0), TimeSpan.Zero);

        // Time's up: the failed banner, then the panel with Restart (green) and Home.
        var failed = game.CaptureUntil(Shot("town-level-failed.png"), 420, 450, Green, Wait);
        Assert.True(LiveGame.Near(LiveGame.Pixel(failed, 420, 450), Green), "the failed panel's Restart did not show");
        Click(game, 510, 450);
        game.MoveMouse(60, 650);
        // Restart loads the level afresh, its objective waiting again.
        Assert.True(WaitForCount(game, "scene loaded: Gameplay", 2), game.Output);
        var again = game.CaptureUntil(Shot("gameplay-objective-again.png"), 530, 440, Green, Wait);
        Assert.True(LiveGame.Near(LiveGame.Pixel(again, 530, 440), Green), "the restarted level's objective did not show");
        Assert.DoesNotContain("unhandled", game.Output);
    }

    [Fact]
    public void An_indoor_level_starts_inside_the_school()
    {
        display.Require();
        var userDir = GameContent.UserDirWith(Prefs(1));
        using var game = LiveGame.Start(display.Display!, ["--user-dir", userDir, "--scene", "Gameplay", "--seconds", Lifetime],
            new Dictionary<string, string> { ["SCHOOLYARD_CONTENT"] = GameContent.WithoutAds() });
        Assert.True(game.WaitForLine("scene loaded: Gameplay", Wait), game.Output);
        game.CaptureUntil(Shot("gameplay-objective-level2.png"), 530, 440, Green, Wait);
        Click(game, 600, 460);
        // The player stands on the school's pale floor, not on the town's grass or road (beside the player: the
        // view starts right behind them), once the objective card has gone.
        var floor = (255, 248, 221);
        var inside = game.CaptureUntil(Shot("school-inside.png"), p => LiveGame.Near(LiveGame.Pixel(p, 200, 650), floor, 12), Wait);
        Assert.True(LiveGame.Near(LiveGame.Pixel(inside, 200, 650), floor, 12), "the indoor level does not start on the school floor");
        Assert.DoesNotContain("unhandled", game.Output);
    }

    [Fact]
    public void The_first_level_by_keyboard_alone_chimes_at_its_checkpoint_and_stays_ended_after_its_result()
    {
        display.Require();
        var userDir = GameContent.UserDirWith(Prefs(0));
        // Twelve seconds on the clock: time to walk to the first checkpoint, then the level is lost.
        var content = GameContent.WithoutAds(dir =>
        {
            var scene = Path.Combine(dir, "scenes", "Gameplay.scene.json");
            const string first = "\"Time\": 120, \"CheckPointsParent\": \"Levels/Level0/Checkpoints\"";
            var text = File.ReadAllText(scene);
            Assert.Contains(first, text);
            File.WriteAllText(scene, text.Replace(first, first.Replace("120", "12")));
        });
        using var game = LiveGame.Start(display.Display!, ["--user-dir", userDir, "--scene", "Gameplay", "--seconds", Lifetime],
            new Dictionary<string, string> { ["SCHOOLYARD_CONTENT"] = content });
        Assert.True(game.WaitForLine("scene loaded: Gameplay", Wait), game.Output);
        game.CaptureUntil(Shot("keyboard-objective.png"), 530, 440, Green, Wait);

        // Enter starts the level at once; W walks the way the view looks, straight at the first checkpoint.
        Tap(game, "Return");
        game.KeyDown("w");
        var log = Path.Combine(userDir, "state", "schoolyard.log");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(9);
        while (DateTime.UtcNow < until && !(File.Exists(log) && ReadShared(log).Contains("sound: Checkpoint"))) Thread.Sleep(100);
        game.KeyUp("w");
        game.CaptureUntil(Shot("keyboard-walk.png"), 0, 0, (0, 0, 0), TimeSpan.Zero);
        Assert.True(ReadShared(log).Contains("sound: Checkpoint"), "no checkpoint chime was played\n" + game.Output);

        // The clock runs out; straight after the result, Esc and a click where the pause button was do nothing.
        var events = WaitForEvents(userDir, "LevelFail");
        Assert.Contains(events, e => e.Name == "LevelFail");
        Tap(game, "Escape");
        Click(game, 70, 60);
        var failed = game.CaptureUntil(Shot("keyboard-level-failed.png"), 420, 450, Green, Wait);
        Assert.True(LiveGame.Near(LiveGame.Pixel(failed, 420, 450), Green), "the failed panel's Restart did not show");
        Thread.Sleep(1000);
        var after = WaitForEvents(userDir, "LevelFail");
        Assert.DoesNotContain(after, e => e.Name is "PauseBtn" or "ResumeBtn" or "LevelComplete");
        Assert.Single(after, e => e.Name == "LevelFail");
        Assert.DoesNotContain("unhandled", game.Output);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}

/// <summary>A press quicker than a frame on the first level's objective card, in the real window, still starts the level.</summary>
[Collection(LabWindowCollection.Name)]
public sealed class QuickPressTests(DisplayFixture display)
{
    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    public void A_press_quicker_than_a_frame_still_starts_the_level(string how)
    {
        display.Require();
        var userDir = GameContent.UserDirWith(GameplayRoadTests.Prefs(0));
        using var game = LiveGame.Start(display.Display!, ["--user-dir", userDir, "--scene", "Gameplay", "--seconds", Lifetime],
            new Dictionary<string, string> { ["SCHOOLYARD_CONTENT"] = GameContent.WithoutAds() });
        Assert.True(game.WaitForLine("scene loaded: Gameplay", Wait), game.Output);
        game.CaptureUntil(Shot($"quick-{how}-objective.png"), 530, 440, GameplayRoadTests.Green, Wait);
        if (how == "click")
        {
            game.MoveMouse(600, 460);
            Thread.Sleep(300);
            game.QuickClick();
        }
        else game.QuickKey("Return");

        var events = WaitForEvents(userDir, "LevelPlay");
        Assert.Contains(events, e => e.Name == "LevelPlay");
    }
}
