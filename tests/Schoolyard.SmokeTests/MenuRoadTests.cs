using Schoolyard.SmokeTests.Support;
using static Schoolyard.SmokeTests.Support.Drive;

namespace Schoolyard.SmokeTests;

/// <summary>
/// The road a player takes on a first start, in the real window: splash, menu, level selection, the loading panel
/// into a level, pause and home, the settings and a dialog. Points are in the 1280x720 window.
/// </summary>
[Collection(MenuWindowCollection.Name)]
public sealed class MenuRoadTests(DisplayFixture display)
{
    private static readonly (int, int, int) White = (255, 255, 255);

    [Fact]
    public void A_player_walks_from_the_splash_through_the_menu_into_the_first_level_and_home_again()
    {
        display.Require();
        var userDir = Paths.NewTempDir("schoolyard-road");
        using var game = LiveGame.Start(display.Display!, ["--user-dir", userDir, "--seconds", Lifetime],
            new Dictionary<string, string> { ["SCHOOLYARD_CONTENT"] = GameContent.WithoutAds() });
        Assert.True(game.WaitForLine("scene loaded: MainMenu", Wait), game.Output);
        // The Play button's green face, left of its label, with the pointer on the grass: a new display starts it
        // in the middle, on Play, whose hover tint would never match.
        game.MoveMouse(1200, 690);
        game.CaptureUntil(Shot("menu-1280x720.png"), 500, 370, (47, 191, 113), Wait);

        Click(game, 640, 370);
        var levels = game.CaptureUntil(Shot("menu-levels-1280x720.png"), 160, 100, White, Wait);
        Assert.True(LiveGame.Near(LiveGame.Pixel(levels, 160, 100), White), "the level panel did not open");

        // Level 1 is unlocked on a first start; the loading panel leads into the gameplay scene.
        Click(game, 340, 215);
        Assert.True(game.WaitForLine("scene loaded: Gameplay", Wait), game.Output);

        // The objective card's Start begins the level; then Esc presses the HUD's pause button, and Home leads
        // back to the menu through the loading panel.
        game.CaptureUntil(Shot("gameplay-objective-1280x720.png"), 530, 440, (47, 191, 113), Wait);
        Click(game, 600, 460);
        Tap(game, "Escape");
        game.CaptureUntil(Shot("gameplay-paused.png"), 400, 200, White, Wait);
        Click(game, 755, 460);
        Assert.True(WaitForCount(game, "scene loaded: MainMenu", 2), game.Output);

        game.CaptureUntil(Shot("menu-again.png"), 500, 370, (47, 191, 113), Wait);
        Click(game, 515, 470);
        game.CaptureUntil(Shot("menu-settings-1280x720.png"), 370, 180, White, Wait);
        Tap(game, "Escape");
        Click(game, 765, 470);
        game.CaptureUntil(Shot("menu-rate-dialog-1280x720.png"), 330, 200, White, Wait);
        Click(game, 770, 460);

        var events = WaitForEvents(userDir, "RateUSNoBtn");
        Assert.Equal(
            ["GameStart", "PlayBtn", "LevelSelect", "LevelPlay", "PauseBtn", "HomeBtn", "SettingBtn", "RateUsBtn", "RateUSNoBtn"],
            events.Select(e => e.Name));
        Assert.Equal("1", events.Single(e => e.Name == "LevelSelect").Level);
        Assert.DoesNotContain("unhandled", game.Output);
    }
}
