using Schoolyard.SmokeTests.Support;
using static Schoolyard.SmokeTests.Support.Drive;

namespace Schoolyard.SmokeTests;

/// <summary>The autoplayer in the real window, at a person's pace: it walks the first level and wins its chat.</summary>
[Collection(AutoplayWindowCollection.Name)]
public sealed class AutoplayWindowTests(DisplayFixture display)
{
    private static readonly TimeSpan Level = TimeSpan.FromSeconds(120);

    [Fact]
    public void The_autoplayer_wins_the_first_level_in_the_window()
    {
        display.Require();
        var userDir = Paths.NewTempDir("schoolyard-user");
        using var game = LiveGame.Start(display.Display!, ["--user-dir", userDir, "--level", "1", "--autoplay", "win"],
            new Dictionary<string, string> { ["SCHOOLYARD_CONTENT"] = GameContent.WithoutAds() });

        Assert.True(game.WaitForLine("autoplay: level 1: the chat is on screen", Level), game.Output);
        // Half a second in, the first line is still being typed.
        Thread.Sleep(500);
        game.CaptureUntil(Shot("autoplay-chat-mid-line.png"), 0, 0, (0, 0, 0), TimeSpan.Zero);

        Assert.True(game.WaitForLine("autoplay: level 1: the result is on screen", Level), game.Output);
        game.CaptureUntil(Shot("autoplay-level-complete.png"), 0, 0, (0, 0, 0), TimeSpan.Zero);
        Assert.Equal(0, game.WaitForExit(Wait));
        Assert.Contains("autoplay: level 1 won", game.Output);
        Assert.DoesNotContain("unhandled", game.Output);

        var events = WaitForEvents(userDir, "LevelComplete");
        Assert.Contains(("LevelComplete", "1"), events);
    }
}

/// <summary>The autoplayer's verdicts from the program itself, headless: no display, so it runs beside the windows.</summary>
public sealed class AutoplayStatusTests
{
    /// <summary>The program's own statuses headless: 0 for the outcome asked for, 3 for the other one, 2 for a level it cannot play.</summary>
    [Theory]
    [InlineData("1", "lose", "", 0, "autoplay: level 1 lost")]
    [InlineData("3", "win", "", 0, "autoplay: level 3 won")]
    [InlineData("1", "win", "5", 3, "autoplay: level 1 had not ended when --seconds 5 ran out")]
    public void Headless_the_exit_status_says_whether_the_level_ended_as_asked(string level, string goal, string seconds, int status, string line)
    {
        string[] limit = seconds.Length > 0 ? ["--seconds", seconds] : [];
        var run = ChildRun.Start([Paths.GameDll, "--headless", "--user-dir", Paths.NewTempDir("schoolyard-autoplay"), "--level", level, "--autoplay", goal, .. limit],
            null, TimeSpan.FromSeconds(120));
        Assert.False(run.TimedOut, run.Output);
        Assert.Equal(status, run.ExitCode);
        Assert.Contains(line, run.Output);
    }
}
