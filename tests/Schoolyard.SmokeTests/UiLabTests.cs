using System.Globalization;
using Schoolyard.SmokeTests.Support;

namespace Schoolyard.SmokeTests;

/// <summary>
/// The developer scene with every interface control, in the real window: how it looks, and a player's hand on it.
/// Points are in the 1280x720 window, where the lab's canvas units are pixels.
/// </summary>
[Collection(LabWindowCollection.Name)]
public sealed class UiLabTests(DisplayFixture display)
{
    private static readonly (int, int, int) PlayNormal = (88, 196, 92);
    private static readonly (int X, int Y) OnPlay = (90, 190);

    [Fact]
    public void The_lab_shows_the_focus_ring_on_the_dialogs_default_button_and_the_disabled_button_faded()
    {
        display.Require();
        var shot = Path.Combine(Paths.Artifacts, "uilab.png");
        File.Delete(shot);
        var run = ChildRun.Start([Paths.GameDll, "--scene", "UiLab", "--user-dir", Paths.NewTempDir("schoolyard-uilab"), "--seconds", "1", "--screenshot", shot],
            display.Display, TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        var picture = PngImage.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // Just above "Yes": the ring's yellow band.
        AssertColour((255, 204, 26), picture, 557, 357, "the focus ring above Yes");
        // "Locked" (#3D8BFD) times the disabled tint (0.6 grey at 0.6 alpha), on the white card, with no lip.
        AssertColour((124, 152, 193), picture, 90, 270, "the disabled Locked button");
        AssertColour(PlayNormal, picture, OnPlay.X, OnPlay.Y, "the Play button at rest");
    }

    [Fact]
    public void A_player_cancels_the_dialog_with_esc_hovers_and_clicks_a_button_and_dances_with_its_hotkey()
    {
        display.Require();
        using var game = LiveGame.Start(display.Display!, ["--scene", "UiLab", "--user-dir", Paths.NewTempDir("schoolyard-uilab"), "--seconds", Drive.Lifetime]);
        var wait = TimeSpan.FromSeconds(20);
        Assert.True(game.WaitForLine("scene loaded: UiLab", wait), game.Output);

        // The dialog is modal and on top; Esc presses its cancel button, "No", which closes it.
        game.KeyDown("Escape");
        Assert.True(game.WaitForLine("Lab: No pressed", wait), game.Output);
        game.KeyUp("Escape");

        game.MoveMouse(OnPlay.X, OnPlay.Y);
        var hover = game.CaptureUntil(Path.Combine(Paths.Artifacts, "uilab-hover.png"), OnPlay.X, OnPlay.Y, Tinted(PlayNormal, 0.92f), wait);
        AssertColour(Tinted(PlayNormal, 0.92f), hover, OnPlay.X, OnPlay.Y, "Play under the pointer");

        game.MouseDown();
        var held = game.CaptureUntil(Path.Combine(Paths.Artifacts, "uilab-pressed.png"), OnPlay.X, OnPlay.Y, Tinted(PlayNormal, 0.78f), wait);
        AssertColour(Tinted(PlayNormal, 0.78f), held, OnPlay.X, OnPlay.Y, "Play held down");
        game.MouseUp();
        Assert.True(game.WaitForLine("Lab: Play pressed", wait), game.Output);

        game.KeyDown("space");
        Assert.True(game.WaitForLine("Lab: Dance pressed", wait), game.Output);
        game.KeyUp("space");

        // Closed as a player closes the window: it leaves cleanly, having taken the click once.
        game.Close();
        Assert.Equal(0, game.WaitForExit(wait));
        var output = game.Output;
        Assert.Equal(1, Count(output, "Lab: Play pressed"));
        Assert.DoesNotContain("unhandled", output);
    }

    private static (int, int, int) Tinted((int R, int G, int B) c, float tint) =>
        ((int)(c.R * tint + 0.5f), (int)(c.G * tint + 0.5f), (int)(c.B * tint + 0.5f));

    private static int Count(string text, string what) => text.Split('\n').Count(l => l.Contains(what, StringComparison.Ordinal));

    private static void AssertColour((int, int, int) expected, PngImage picture, int x, int y, string what)
    {
        var seen = LiveGame.Pixel(picture, x, y);
        Assert.True(LiveGame.Near(seen, expected), string.Create(CultureInfo.InvariantCulture, $"{what} at ({x}, {y}) is {seen}, expected {expected}"));
    }
}
