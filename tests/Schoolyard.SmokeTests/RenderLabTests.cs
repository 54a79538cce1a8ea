using Schoolyard.SmokeTests.Support;

namespace Schoolyard.SmokeTests;

/// <summary>
/// The render lab scene in a real window, read back from its screenshot: the sky pales toward the horizon, the
/// baked static houses show in their colours, the instanced posts all show, the path line lies on the grass, and
/// the figure has a shadow, the sparkle fountain throws its pink cubes and the star sign shows as a sprite.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RenderLabTests(DisplayFixture display)
{
    private static readonly Lazy<PngImage> Shot = new(Take);
    private static DisplayFixture? fixture;

    public static TheoryData<string, int, int, string> Looks => new()
    {
        // what, x, y, which test the pixel must pass
        { "the path ribbon", 895, 380, "yellow" },
        { "the chevron on it", 915, 385, "pale" },
        { "a baked house wall", 450, 340, "yellow" },
        { "a baked tree crown", 240, 320, "green" },
        { "the grass", 300, 600, "green" },
        { "an instanced post", 640, 480, "pale" },
        { "the first post of the same draw", 258, 480, "pale" },
        { "the star sign, a sprite", 190, 555, "purple" },
        { "the sign's white edge", 188, 507, "pale" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_lab_shows(string what, int x, int y, string test)
    {
        var (r, g, b) = Pixel(x, y);
        var ok = test switch
        {
            "yellow" => r > 150 && g > 110 && r - b > 90 && r >= g - 10,
            "pale" => r > 200 && g > 200 && b > 150,
            "green" => g > r && g > b,
            "purple" => b > 200 && r > 90 && g < 90,
            _ => false,
        };
        Assert.True(ok, $"{what} at ({x}, {y}) is rgb({r}, {g}, {b}), not {test}");
    }

    [Fact]
    public void The_figure_casts_a_soft_shadow_darker_than_the_grass_beside_it()
    {
        var under = Pixel(570, 432);
        var beside = Pixel(520, 432);
        Assert.True(Sum(under) + 60 < Sum(beside), $"shadow {under} vs grass {beside}");
    }

    [Fact]
    public void The_fountain_fills_its_patch_of_grass_with_pink_sparkles()
    {
        // Where each sparkle is varies with the frame times, so count them over the patch instead of at a point.
        var pink = 0;
        for (var y = 500; y < 700; y++)
            for (var x = 360; x < 560; x++)
                if (Pixel(x, y) is var (r, g, b) && r > 180 && b > 120 && g < 140) pink++;
        Assert.True(pink > 400, $"{pink} pink pixels around the fountain");
    }

    [Fact]
    public void The_sky_is_deeper_overhead_than_at_the_horizon()
    {
        var top = Pixel(640, 2);
        var low = Pixel(640, 140);
        Assert.True(Sum(low) > Sum(top) + 30, $"top {top} vs horizon {low}");
    }

    private (int R, int G, int B) Pixel(int x, int y)
    {
        fixture = display;
        var png = Shot.Value;
        var i = (y * png.Width + x) * png.Channels;
        return (png.Pixels[i], png.Pixels[i + 1], png.Pixels[i + 2]);
    }

    private static int Sum((int R, int G, int B) c) => c.R + c.G + c.B;

    // At three seconds the falling cubes have landed clear of the path. Sooner, one may still be crossing it: the
    // shot comes on the first frame past the time, and a slow frame on a loaded machine lets them fall further.
    private static PngImage Take() => LabShot.Take(fixture!, "RenderLab", "smoke-renderlab.png", seconds: 3);
}
