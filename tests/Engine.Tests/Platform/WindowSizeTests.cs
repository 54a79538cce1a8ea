/*
 * Checks WindowSize.Fit, which picks a window for a monitor, and WindowSize.Parse, which reads a
 * size given as text and returns null for text it does not accept.
 */
namespace Schoolyard.Engine.Tests.Platform;

public sealed class WindowSizeTests
{
    [Theory]
    [InlineData(2560, 1440, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1366, 768, 1216, 684)]
    [InlineData(1280, 720, 1152, 648)]
    [InlineData(1024, 768, 912, 513)]
    [InlineData(1080, 1920, 960, 540)]
    [InlineData(300, 200, 320, 180)]
    [InlineData(0, 0, 1280, 720)]
    public void The_window_is_16_by_9_at_most_1280x720_and_leaves_a_tenth_of_the_monitor_free(int mw, int mh, int w, int h)
    {
        // Worked case: nine tenths of 1366x768 is 1229.4x691.2, which holds 76 whole steps of
        // 16x9, giving 1216x684.
        var size = WindowSize.Fit(mw, mh);
        Assert.Equal((w, h), size);
        Assert.Equal(size.Width * 9, size.Height * 16);
        // Smaller monitors are left out because the 320x180 minimum can win there, as 300x200
        // shows.
        if (mw >= 400 && mh >= 225)
            Assert.True(size.Width <= mw * 0.9f && size.Height <= mh * 0.9f, $"{size} does not leave room on {mw}x{mh}");
    }

    [Theory]
    [InlineData("1024x768", 1024, 768)]
    [InlineData(" 2560X1080 ", 2560, 1080)]
    [InlineData("320x180", 320, 180)]
    [InlineData(null, 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("1024", 0, 0)]
    [InlineData("1024x", 0, 0)]
    [InlineData("1024x768x2", 0, 0)]
    [InlineData("-1024x768", 0, 0)]
    [InlineData("wide", 0, 0)]
    [InlineData("100x100", 0, 0)]
    public void A_forced_size_is_read_as_WxH_and_anything_else_is_ignored(string? text, int w, int h) =>
        Assert.Equal(w == 0 ? null : (w, h), WindowSize.Parse(text));
}
