using System.Text.Json;
using Schoolyard.SmokeTests.Support;

namespace Schoolyard.SmokeTests;

/// <summary>
/// The road a player takes on a first start, in the real window: splash, menu, level selection, the loading panel
/// into a level, pause and home, the settings and a dialog. Points are in the 1280x720 window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuRoadTests(DisplayFixture display)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private static readonly (int, int, int) White = (255, 255, 255);

    [Fact]
    public void A_player_walks_from_the_splash_through_the_menu_into_the_first_level_and_home_again()
    {
        display.Require();
        var userDir = Paths.NewTempDir("schoolyard-road");
        using var game = LiveGame.Start(display.Display!, ["--user-dir", userDir, "--seconds", "40"],
            new Dictionary<string, string> { ["SCHOOLYARD_CONTENT"] = ContentWithoutAds() });
        Assert.True(game.WaitForLine("scene loaded: MainMenu", Wait), game.Output);
        // The Play button's green face, left of its label.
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

    /// <summary>The game's content with every simulated ad network set to no fill, so no ad covers the road.</summary>
    private static string ContentWithoutAds()
    {
        var source = Path.Combine(Path.GetDirectoryName(Paths.GameDll)!, "content");
        var copy = Path.Combine(Paths.NewTempDir("schoolyard-content"), "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.WriteAllText(Path.Combine(copy, "resources", "Ad Networks.asset.json"),
            """{ "type": "AdNetworkSettings", "BannerFillRate": 0, "InterstitialFillRate": 0, "CachedFillRate": 0, "VideoFillRate": 0 }""");
        return copy;
    }

    private static string Shot(string name) => Path.Combine(Paths.Artifacts, name);

    // A click held for a moment: one within a single frame would be missed.
    private static void Click(LiveGame game, int x, int y)
    {
        game.MoveMouse(x, y);
        Thread.Sleep(150);
        game.MouseDown();
        Thread.Sleep(150);
        game.MouseUp();
        Thread.Sleep(150);
    }

    private static void Tap(LiveGame game, string key)
    {
        game.KeyDown(key);
        Thread.Sleep(150);
        game.KeyUp(key);
        Thread.Sleep(150);
    }

    private static bool WaitForCount(LiveGame game, string line, int count)
    {
        var until = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < until)
        {
            if (game.Output.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal)) >= count) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private static List<(string Name, string? Level)> WaitForEvents(string userDir, string last)
    {
        var file = Path.Combine(userDir, "data", "analytics.jsonl");
        var until = DateTime.UtcNow + Wait;
        while (true)
        {
            var events = File.Exists(file)
                ? File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)
                    .Where(e => e.TryGetProperty("event", out _))
                    .Select(e => (e.GetProperty("event").GetString()!,
                        e.TryGetProperty("params", out var p) && p.TryGetProperty("Level", out var lv) ? lv.GetString() : null))
                    .ToList()
                : [];
            if (events.Any(e => e.Item1 == last) || DateTime.UtcNow > until) return events;
            Thread.Sleep(100);
        }
    }
}
