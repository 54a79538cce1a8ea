namespace Schoolyard.Game.Tests;

/// <summary>
/// The menu's and the HUD's screens as laid out on windows from 4:3 to 21:9: what a player sees on one screen
/// neither overlaps nor runs off the window or out of its card, at the laid-out size and at the player's larger
/// interface scales.
/// </summary>
public sealed class LayoutTests
{
    public static TheoryData<int, int> Screens => new()
    {
        { 1024, 768 },  // 4:3
        { 1280, 800 },  // 16:10
        { 1280, 720 },  // 16:9
        { 912, 513 },   // the window on a 1024x768 monitor
        { 2560, 1080 }, // 21:9
    };

    // The settings screen's interface size goes from 90 to 150 %.
    public static TheoryData<int, int, int> ScaledScreens => new()
    {
        { 1024, 768, 90 },
        { 1280, 720, 100 },
        { 1280, 720, 130 },
        { 1280, 720, 150 },
        { 1920, 1080, 150 },
        { 1024, 768, 150 },
        { 912, 513, 150 },
        { 2560, 1080, 150 },
    };

    // What holds the parts ("" is the window), and the parts seen together, which must sit inside it apart. A
    // holder must sit inside the window too.
    private static readonly (string Scene, string Holder, string[] Parts)[] Screensful =
    [
        ("MainMenu", "", ["Title", "Progress", "Play", "Settings", "RateUs", "MoreGames", "Privacy", "Controls", "School", "School/Roof"]),
        ("MainMenu", "ControlsPanel/Card", ["Header", "Rows", "Footer"]),
        ("MainMenu", "ControlsPanel/Card/Footer", ["Status", "Reset", "Close"]),
        ("MainMenu", "LevelPanel/Card", ["Title", "Glow1", "Glow2", "Glow3", "Glow4", "Glow5", "Glow6", "Glow7", "Glow8", "Glow9", "Back"]),
        ("MainMenu", "SettingPanel/Card", ["Title", "SoundLabel", "SoundToggle", "MusicLabel", "MusicToggle", "Close"]),
        ("MainMenu", "RateUsPanel/Card", ["Title", "Body", "Yes", "No"]),
        ("MainMenu", "MoreGamesPanel/Card", ["Title", "Body", "Yes", "No"]),
        ("MainMenu", "PrivacyPanel/Card", ["Title", "Body", "Yes", "No"]),
        ("MainMenu", "", ["LoadingPanel/Text"]),
        ("Gameplay", "", ["PauseBtn", "TimeBar", "Cash", "ObjectivePanel/Card"]),
        ("Gameplay", "ObjectivePanel/Card", ["Heading", "ObjectiveTxt", "ObjectiveBtn"]),
        ("Gameplay", "", ["PauseBtn", "TimeBar", "Cash", "CornerMap", "LevelComplete/Banner"]),
        ("Gameplay", "", ["PauseBtn", "TimeBar", "Cash", "CornerMap", "LevelFailed/Banner"]),
        ("Gameplay", "LevelCompleteWithBtns/Card", ["Title", "Reward", "Next", "Restart", "Home"]),
        ("Gameplay", "LevelFailedWithBtns/Card", ["Title", "Hint", "Restart", "Home"]),
        ("Gameplay", "PausePanel/Card", ["Title", "Resume", "Restart", "Home", "Controls"]),
        ("Gameplay", "", ["Loading/Text"]),
    ];

    // The scenery against the title and the buttons, as laid out: at a larger scale a cloud may pass behind the
    // title's corner, which hides nothing.
    private static readonly (string Scene, string Holder, string[] Parts) Scenery =
        ("MainMenu", "", ["Title", "Sun", "CloudLarge", "CloudSmall", "School", "School/Roof", "Play", "Settings", "RateUs", "MoreGames", "Privacy", "Controls"]);

    private static GameHost Open(string scene, int width, int height, int interfaceScale = 100)
    {
        var game = new GameHost(width: width, height: height);
        game.Load(scene);
        // The scene's resolution handler fits its canvases as it starts.
        game.Host.Step();
        // After the scene's settings took effect, which put the saved scale in.
        game.Runtime.Screen.InterfaceScale = interfaceScale / 100f;
        return game;
    }

    private static ScreenRect Rect(GameHost game, string path) =>
        UILayout.RectOf(game.Runtime.Find("Canvas/" + path) ?? throw new InvalidOperationException($"no Canvas/{path}"), game.Runtime.Screen);

    private static string Show(ScreenRect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    // Half a pixel either way is rounding, not a fault.
    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 0.5f
        && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 0.5f;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_sits_in_the_window_with_nothing_overlapping_or_sticking_out_of_its_card(int width, int height) =>
        SitsApart(width, height, 100);

    [Theory]
    [MemberData(nameof(ScaledScreens))]
    public void A_larger_interface_scale_keeps_each_screen_in_the_window_and_apart(int width, int height, int interfaceScale) =>
        SitsApart(width, height, interfaceScale);

    private static void SitsApart(int width, int height, int interfaceScale)
    {
        var faults = new List<string>();
        var screens = interfaceScale == 100 ? Screensful.Prepend(Scenery) : Screensful;
        foreach (var scene in screens.GroupBy(s => s.Scene))
        {
            using var game = Open(scene.Key, width, height, interfaceScale);
            var window = UILayout.ScreenRectOf(game.Runtime.Screen);
            foreach (var (_, holder, parts) in scene)
            {
                var outer = window;
                if (holder != "")
                {
                    outer = Rect(game, holder);
                    if (!Inside(outer, window)) faults.Add($"{scene.Key}: {holder} {Show(outer)} runs off the window");
                }
                var rects = parts.Select(p => (Name: p, Rect: Rect(game, holder == "" ? p : holder + "/" + p))).ToArray();
                foreach (var (name, rect) in rects)
                    if (!Inside(rect, outer)) faults.Add($"{scene.Key}: {name} {Show(rect)} sticks out of {(holder == "" ? "the window" : holder)} {Show(outer)}");
                for (var i = 0; i < rects.Length; i++)
                    for (var j = i + 1; j < rects.Length; j++)
                        if (Overlap(rects[i].Rect, rects[j].Rect))
                            faults.Add($"{scene.Key}: {rects[i].Name} {Show(rects[i].Rect)} overlaps {rects[j].Name} {Show(rects[j].Rect)}");
            }
        }
        Assert.True(faults.Count == 0, $"at {width}x{height}, {interfaceScale} %:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_result_banner_lies_within_the_card_that_comes_over_it(int width, int height)
    {
        using var game = Open("Gameplay", width, height);
        foreach (var (banner, card) in new[] { ("LevelComplete/Banner", "LevelCompleteWithBtns/Card"), ("LevelFailed/Banner", "LevelFailedWithBtns/Card") })
            Assert.True(Inside(Rect(game, banner), Rect(game, card)), $"{banner} {Show(Rect(game, banner))} sticks out of {card} {Show(Rect(game, card))}");
    }
}
