using Schoolyard.SmokeTests.Support;

namespace Schoolyard.SmokeTests;

/// <summary>The built game in a real window: it starts, shows its scenes, takes its screenshot and exits cleanly.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests(DisplayFixture display)
{
    [Fact]
    public void The_window_goes_from_the_splash_to_the_main_menu()
    {
        var (run, log, shot) = RunGame("smoke-main-menu", 5);

        var splash = log.IndexOf("scene loaded: Splash", StringComparison.Ordinal);
        var menu = splash < 0 ? -1 : log.IndexOf("scene loaded: MainMenu", splash, StringComparison.Ordinal);
        Assert.True(splash >= 0 && menu > splash, $"the log does not show the splash then the main menu:\n{run.Output}");
        AssertPicture(shot, 1280, 720);
    }

    [Fact]
    public void A_scene_that_cannot_load_is_shown_as_an_error_not_a_crash()
    {
        var (run, log, shot) = RunGame("smoke-scene-error", 1, "--scene", "NoSuchScene");

        Assert.Contains("scene NoSuchScene not loaded", log);
        Assert.DoesNotContain("unhandled", log);
        AssertPicture(shot, 1280, 720);
    }

    /// <summary>
    /// Play on the menu leads to a gameplay scene whose file cannot be built (a name with a lone surrogate escape,
    /// which only fails once the text is read): the error screen must replace the menu's endless "Loading...".
    /// </summary>
    [Fact]
    public void A_later_scene_that_cannot_load_shows_the_error_screen()
    {
        var content = GameContent.WithoutAds(dir =>
            File.WriteAllText(Path.Combine(dir, "scenes", "Gameplay.scene.json"), """{ "objects": [ { "name": "Main Camera\uD800" } ] }"""));

        var (run, log, shot) = RunGame("smoke-later-scene-error", 8, new Dictionary<string, string> { ["SCHOOLYARD_CONTENT"] = content }, "--level", "1");

        Assert.Contains("scene Gameplay not loaded", log);
        Assert.Contains("Gameplay.scene.json", log);
        AssertPicture(shot, 1280, 720);
        // The overlay is nearly opaque near-black: whatever the menu left behind barely shows through it.
        var corner = LiveGame.Pixel(PngImage.Read(shot), 8, 8);
        Assert.True(LiveGame.Near(corner, (15, 17, 23), tolerance: 8), $"no error screen in {shot}: the corner is {corner}\n{run.Output}");
    }

    [Fact]
    public void With_a_display_that_is_gone_the_game_says_so_and_exits_without_crashing()
    {
        // raylib dies with a segfault on a dead display; the game must look first.
        var run = ChildRun.Start([Paths.GameDll, "--user-dir", Paths.NewTempDir("schoolyard-smoke"), "--seconds", "1"],
            ":65001", TimeSpan.FromSeconds(60));

        Assert.False(run.TimedOut, run.Output);
        Assert.True(run.ExitCode is > 0 and < 128, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("display", run.Output);
    }

    private (ChildRun Run, string Log, string Screenshot) RunGame(string name, double seconds, params string[] extra) =>
        RunGame(name, seconds, null, extra);

    private (ChildRun Run, string Log, string Screenshot) RunGame(string name, double seconds,
        IReadOnlyDictionary<string, string>? environment, params string[] extra)
    {
        display.Require();
        var userDir = Paths.NewTempDir("schoolyard-smoke");
        var shot = Path.Combine(Paths.Artifacts, name + ".png");
        File.Delete(shot);
        string[] args = [Paths.GameDll, "--user-dir", userDir, "--screenshot", shot, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra];

        var run = ChildRun.Start(args, display.Display, TimeSpan.FromSeconds(120), environment);

        Assert.False(run.TimedOut, $"the game did not exit within 120 s:\n{run.Output}");
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        var logFile = Path.Combine(userDir, "state", "schoolyard.log");
        var log = run.Output + (File.Exists(logFile) ? File.ReadAllText(logFile) : "");
        return (run, log, shot);
    }

    private static void AssertPicture(string path, int width, int height)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var png = PngImage.Read(path);
        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 1, $"{path} is one flat colour");
    }
}
