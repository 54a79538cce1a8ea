using System.Globalization;
using Schoolyard.SmokeTests.Support;

namespace Schoolyard.SmokeTests;

/// <summary>
/// The sprite lab in a real window: the colouring page drawn flat by the orthographic camera that outranks the town
/// camera, parts layered by distance and sorting order; then its buttons' keys hand the view to the town camera and
/// back, throw confetti and pop the sun.
/// </summary>
[Collection(LabWindowCollection.Name)]
public sealed class SpriteLabTests(DisplayFixture display)
{
    private static readonly (int, int, int) Paper = (255, 248, 231);
    private static readonly (int, int, int) Border = (58, 61, 92);
    private static readonly (int, int, int) TownSky = (110, 198, 240);
    private static readonly (int X, int Y) OnBorder = (20, 360);
    private static readonly (int X, int Y) OnSun = (1035, 140);

    public static TheoryData<string, int, int, int, int, int> Looks => new()
    {
        // what, x, y, the colour there: sprites are drawn unlit, so exactly as the scene gives them
        { "the picture camera's clear colour round the page", OnBorder.X, OnBorder.Y, 58, 61, 92 },
        { "the paper", 300, 150, 255, 248, 231 },
        { "the star", 640, 220, 255, 210, 63 },
        { "the dot, nearer than the star, over it", 640, 338, 232, 72, 85 },
        { "the sticker, behind the sun but sorted above it", 1035, 200, 255, 255, 255 },
        { "the sun round the sticker", OnSun.X, OnSun.Y, 255, 122, 89 },
        { "the ell", 200, 500, 79, 163, 247 },
        { "the ell's outline, inside its edge", 140, 430, 27, 27, 47 },
        { "the turned door", 1000, 500, 88, 196, 92 },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_page_shows(string what, int x, int y, int r, int g, int b) =>
        AssertColour((r, g, b), Shot(), x, y, what);

    [Fact]
    public void The_keys_switch_cameras_throw_confetti_and_pop_the_sun()
    {
        display.Require();
        using var game = LiveGame.Start(display.Display!, ["--scene", "SpriteLab", "--user-dir", Paths.NewTempDir("schoolyard-spritelab"), "--seconds", Drive.Lifetime]);
        var wait = TimeSpan.FromSeconds(20);
        Assert.True(game.WaitForLine("scene loaded: SpriteLab", wait), game.Output);

        // Switching the picture camera off leaves the town camera, whose sky starts at the top row.
        Press(game, "t", "Lab: town view", wait);
        var town = game.CaptureUntil(Path.Combine(Paths.Artifacts, "spritelab-town.png"), 640, 0, TownSky, wait);
        AssertColour(TownSky, town, 640, 0, "the town camera's sky");

        Press(game, "p", "Lab: picture view", wait);
        var still = game.CaptureUntil(Path.Combine(Paths.Artifacts, "spritelab-picture.png"), OnBorder.X, OnBorder.Y, Border, wait);
        AssertColour(Border, still, OnBorder.X, OnBorder.Y, "the picture camera back");

        // Nothing else moves on the page, so what differs from the still picture is confetti.
        Press(game, "c", "Lab: confetti", wait);
        var changed = 0;
        game.CaptureUntil(Path.Combine(Paths.Artifacts, "spritelab-confetti.png"), thrown => (changed = Changed(still, thrown)) > 2000, wait);
        Assert.True(changed > 2000, $"only {changed} pixels changed after the confetti");

        Press(game, "d", "Lab: sun popped", wait);
        // Falling confetti may cross either point for a frame: wait for a picture clear at both.
        var popped = game.CaptureUntil(Path.Combine(Paths.Artifacts, "spritelab-popped.png"),
            p => LiveGame.Near(LiveGame.Pixel(p, OnSun.X, OnSun.Y), Paper) && LiveGame.Near(LiveGame.Pixel(p, 1035, 200), Paper), wait);
        AssertColour(Paper, popped, OnSun.X, OnSun.Y, "the paper where the sun was");
        AssertColour(Paper, popped, 1035, 200, "the paper where its sticker was");

        game.Close();
        Assert.Equal(0, game.WaitForExit(wait));
        Assert.DoesNotContain("unhandled", game.Output);
    }

    private static void Press(LiveGame game, string key, string line, TimeSpan wait)
    {
        game.KeyDown(key);
        Assert.True(game.WaitForLine(line, wait), game.Output);
        game.KeyUp(key);
    }

    private static int Changed(PngImage before, PngImage after)
    {
        var changed = 0;
        for (var y = 40; y < 600; y++)
            for (var x = 70; x < 1210; x++)
                if (Differ(LiveGame.Pixel(before, x, y), LiveGame.Pixel(after, x, y))) changed++;
        return changed;
    }

    private static bool Differ((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30;

    private static readonly Lazy<PngImage> Picture = new(Take);
    private static DisplayFixture? fixture;

    private PngImage Shot()
    {
        fixture = display;
        return Picture.Value;
    }

    private static PngImage Take() => LabShot.Take(fixture!, "SpriteLab", "smoke-spritelab.png");

    private static void AssertColour((int, int, int) expected, PngImage picture, int x, int y, string what)
    {
        var seen = LiveGame.Pixel(picture, x, y);
        Assert.True(LiveGame.Near(seen, expected), string.Create(CultureInfo.InvariantCulture, $"{what} at ({x}, {y}) is {seen}, expected {expected}"));
    }
}
