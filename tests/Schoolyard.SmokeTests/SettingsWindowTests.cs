/*
 * Drives the settings screen in a live game window with keys and clicks, and judges it by pixels,
 * output lines and the saved file. Each test starts its own game on a new user folder, waits for
 * the scene's log line, then waits for a known colour at a known point before the next input. That
 * order matters, since a key sent before the screen is up could be lost. Drive supplies the shared
 * waits, key taps and screenshot paths.
 */
using Schoolyard.SmokeTests.Support;
using static Schoolyard.SmokeTests.Support.Drive;

namespace Schoolyard.SmokeTests;

/// <summary>The settings screen in the real window: read at start-up, opened from the menu and from the pause panel, saved.</summary>
[Collection(SettingsWindowCollection.Name)]
public sealed class SettingsWindowTests(DisplayFixture display)
{
    private static readonly (int, int, int) White = (255, 255, 255);
    private static readonly (int, int, int) Green = (47, 191, 113);

    [Fact]
    public void The_menu_opens_the_screen_at_the_saved_interface_size_and_a_key_press_is_saved()
    {
        display.Require();
        var userDir = Paths.NewTempDir("schoolyard-settings");
        var file = Path.Combine(userDir, "config", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // One good value and one of the wrong type: the size must be used as saved, while the
        // volume falls back to 100 with a warning.
        File.WriteAllText(file, """{"version": 1, "interfaceScale": 150, "masterVolume": "loud"}""");
        using var game = LiveGame.Start(display.Display!, ["--user-dir", userDir, "--scene", "MainMenu", "--seconds", Lifetime],
            new Dictionary<string, string> { ["SCHOOLYARD_CONTENT"] = GameContent.WithoutAds() });
        Assert.True(game.WaitForLine("scene loaded: MainMenu", Wait), game.Output);
        // Off the buttons, so Play shows its own face and not its hover tint.
        game.MoveMouse(1200, 690);
        game.CaptureUntil(Shot("settings-menu-behind-150.png"), 500, 370, Green, Wait);

        // S opens the menu's switches, S again the settings screen; at 150% its card spans nearly the whole width.
        Tap(game, "s");
        Tap(game, "s");
        game.CaptureUntil(Shot("settings-menu-150.png"), 50, 300, White, Wait);
        Tap(game, "Tab");
        // One step down from the fallback of 100 gives the 95 expected in the file below.
        Tap(game, "Left");
        Tap(game, "Escape");

        Assert.True(WaitForFile(file, "\"masterVolume\": 95"), File.ReadAllText(file));
        // Saving the volume must carry the other setting over unchanged.
        Assert.Contains("\"interfaceScale\": 150", File.ReadAllText(file));
        Assert.Contains("'masterVolume' is \"loud\", not a number; it reads as 100", game.Output);
        // A single unreadable value must not cause the whole file to be set aside as bad.
        Assert.False(File.Exists(file + ".bad"));
    }

    [Fact]
    public void The_pause_panel_opens_the_screen_and_closing_it_returns_to_the_pause_panel()
    {
        display.Require();
        var userDir = Paths.NewTempDir("schoolyard-settings");
        using var game = LiveGame.Start(display.Display!, ["--user-dir", userDir, "--scene", "Gameplay", "--seconds", Lifetime],
            new Dictionary<string, string> { ["SCHOOLYARD_CONTENT"] = GameContent.WithoutAds() });
        Assert.True(game.WaitForLine("scene loaded: Gameplay", Wait), game.Output);
        // Waits for the green at (530, 440) before clicking, so the click does not come before the
        // objective is drawn.
        game.CaptureUntil(Shot("settings-objective.png"), 530, 440, Green, Wait);
        Click(game, 600, 460);
        Tap(game, "Escape");
        game.CaptureUntil(Shot("settings-paused-1280x720.png"), 400, 200, White, Wait);

        Tap(game, "s");
        // The point (235, 300) is white when the settings card is open, so the last check can use
        // it to tell that the card has gone.
        game.CaptureUntil(Shot("settings-pause-1280x720.png"), 235, 300, White, Wait);
        Tap(game, "Escape");
        var back = game.CaptureUntil(Shot("settings-pause-closed.png"), 400, 200, White, Wait);
        // Checked in the same picture that showed the pause panel's white, so both facts hold for
        // one frame.
        Assert.False(LiveGame.Near(LiveGame.Pixel(back, 235, 300), White), "the settings card is still shown");
    }

    /// <summary>
    /// Polls about every 100 ms until the file holds the text, because the game saves in its own
    /// process and time. Returns false once Wait has passed; a missing file counts as not yet
    /// written.
    /// </summary>
    private static bool WaitForFile(string path, string text)
    {
        var until = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(path) && File.ReadAllText(path).Contains(text, StringComparison.Ordinal)) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}
