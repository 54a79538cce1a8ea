/*
 * Drives the main menu by calling the handlers of its buttons and, in one test, by real key and
 * gamepad taps. Most tests get the menu from OpenMenu, act on it, then read panels, saved
 * preferences, opened addresses and the analytics lines. The analytics lists are compared whole
 * and in order, so an extra event fails a test just as a missing one does. One test builds a bare
 * MenuHandler instead, to give it arrays of uneven length.
 */
namespace Schoolyard.Game.Tests;

public sealed class MenuTests
{
    /// <summary>The menu as a player reaches it: through the splash, so analytics and sound are running.</summary>
    private static (GameHost Game, MenuHandler Menu) OpenMenu(Action<IPreferenceStore>? prefs = null)
    {
        var game = new GameHost();
        game.Load(GameConstants.Splash);
        // Preferences are changed after the splash and before the menu loads, so the menu finds
        // them when it opens. The caller disposes the returned host.
        prefs?.Invoke(game.Preferences);
        game.Load(GameConstants.MainMenu);
        return (game, MenuHandler.Instance!);
    }

    /// <summary>
    /// An object without a Button fails here on the null result, which also catches a wrongly wired
    /// level button.
    /// </summary>
    private static bool Interactable(SceneObject o) => o.GetComponent<Button>()!.Interactable;

    /// <summary>What a player sees on a switch: its label, and whether its face is green, grey or neither.</summary>
    private static (string Label, string Face) Look(TextLabel label)
    {
        var c = label.SceneObject.GetComponent<Image>()!.Color;
        // The spread is the largest channel minus the smallest. A colour like (0.5, 0.55, 0.5) has
        // a spread of 0.05 and reads as grey, while (0.2, 0.7, 0.3) has 0.5 with green on top and
        // reads as green.
        var spread = MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
        return (label.Text, spread < 0.15f ? "grey" : c.G > c.R && c.G > c.B ? "green" : "another colour");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    public void Level_selection_unlocks_exactly_the_levels_won_so_far(int unlocked)
    {
        var (game, menu) = OpenMenu(p => p.SetInt(GameConstants.LevelsUnlocked, unlocked));
        using var _ = game;
        menu.Play();
        Assert.True(menu.LevelPanel.ActiveSelf);
        for (var i = 0; i < 9; i++)
        {
            // Indices count from 0 and the saved value is a count, so with 1 unlocked index 0 is
            // open and 1 to 8 are locked. The rows 0 and 9 cover the two ends, nothing open and
            // everything open.
            Assert.Equal(i < unlocked, Interactable(menu.LevelBtns[i]));
            Assert.Equal(i >= unlocked, menu.LevelLocks[i].ActiveSelf);
            // The lock is a padlock drawn on the cover, not only a grey tint.
            Assert.Equal(i >= unlocked, menu.LevelLocks[i].Transform.Find("Padlock")!.SceneObject.ActiveInHierarchy);
            Assert.False(menu.LevelGlows[i].ActiveSelf);
        }
        // GameStart comes from passing through the splash, PlayBtn from the call to Play.
        Assert.Equal(["GameStart", "PlayBtn"], game.AnalyticsLines().Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public void Arrays_shorter_than_the_unlock_count_are_left_alone()
    {
        using var game = new GameHost();
        // The count of 9 is larger than both arrays below, three buttons and two locks, so a loop
        // that trusted it would run past their ends.
        game.Preferences.SetInt(GameConstants.LevelsUnlocked, 9);
        SceneObject Obj(string n, bool withButton = false)
        {
            var o = new SceneObject(n);
            // Buttons start switched off, so one that ends up on was switched on by
            // LevelSelection.
            if (withButton) o.AddComponent(new Button { Interactable = false });
            return o;
        }
        var root = new SceneObject("Menu");
        var menu = root.AddComponent<MenuHandler>();
        menu.LevelPanel = Obj("Panel");
        menu.LevelBtns = [Obj("B1", true), Obj("B2", true), Obj("B3", true)];
        menu.LevelLocks = [Obj("L1"), Obj("L2")];
        menu.SoundTxt = root.AddComponent<TextLabel>();
        menu.MusicTxt = menu.SoundTxt;
        game.Build(root);

        menu.LevelSelection();
        // The third button has no lock to go with it and stays off: unlocking stops at the shorter
        // of the two arrays.
        Assert.Equal([true, true, false], menu.LevelBtns.Select(Interactable));
        Assert.All(menu.LevelLocks, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void A_level_button_reports_saves_stops_the_music_and_loads_the_level_one_real_second_later()
    {
        var (game, menu) = OpenMenu();
        using var _ = game;
        var music = SoundManager.Instance!.MainSource;
        Assert.Same(SoundManager.Instance.MainMusic, music.Clip);
        // Checked before the click, so the silence afterwards is known to come from the click.
        Assert.True(music.IsPlaying);

        // With game time stopped, a delay counted in scaled time would never end. The level
        // loading below shows that the wait uses real time.
        GameTime.TimeScale = 0f;
        menu.LeveBtnClick(4);
        var select = game.AnalyticsLines().Last();
        Assert.Equal("LevelSelect", select.GetProperty("event").GetString());
        // The report counts levels from 1 and the saved value from 0, so button 4 is reported as 5
        // and stored as 4.
        Assert.Equal("5", select.GetProperty("params").GetProperty("Level").GetString());
        Assert.Equal(4, game.Preferences.GetInt(GameConstants.CurrentLevel));
        Assert.True(menu.LoadingPanel.ActiveSelf);
        Assert.False(music.IsPlaying);

        // The two waits bracket the one second: at 0.95 the menu is still active, at 1.05 the
        // level has loaded.
        game.Host.StepSeconds(0.95);
        Assert.Equal(GameConstants.MainMenu, game.Runtime.ActiveSceneName);
        game.Host.StepSeconds(0.1);
        Assert.Equal(GameConstants.Gameplay, game.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// A stored 1 flips to 0. Both 0 and 2 flip to 1, so a value that is neither on nor off ends up
    /// as on.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "OFF", "grey")]
    [InlineData(0, 1, "ON", "green")]
    [InlineData(2, 1, "ON", "green")]
    public void The_switches_flip_the_saved_value_their_labels_and_their_faces(int stored, int written, string label, string face)
    {
        var (game, menu) = OpenMenu(p =>
        {
            p.SetInt(GameConstants.Sound, stored);
            p.SetInt(GameConstants.Music, stored);
        });
        using var _ = game;
        menu.SoundToggle();
        menu.MusicToggle();
        Assert.Equal((written, (label, face)), (game.Preferences.GetInt(GameConstants.Sound), Look(menu.SoundTxt)));
        Assert.Equal((written, (label, face)), (game.Preferences.GetInt(GameConstants.Music), Look(menu.MusicTxt)));
        // Both switches start from the same value and are flipped once, so the music source has to
        // follow the value just written.
        Assert.Equal(written == 1, SoundManager.Instance!.MainSource.IsPlaying);
        // The switches report nothing.
        Assert.DoesNotContain(game.AnalyticsLines(), l => l.GetProperty("event").GetString()!.Contains("Toggle"));
    }

    [Fact]
    public void The_switches_show_their_saved_state_when_the_menu_opens()
    {
        var (game, menu) = OpenMenu(p => p.SetInt(GameConstants.Sound, 0));
        using var _ = game;
        // Music was not touched and shows its default of ON. Turning sound off must leave the
        // music playing, as the next line checks.
        Assert.Equal((("OFF", "grey"), ("ON", "green")), (Look(menu.SoundTxt), Look(menu.MusicTxt)));
        Assert.True(SoundManager.Instance!.MainSource.IsPlaying);
    }

    [Fact]
    public void The_dialogs_report_open_their_pages_and_close()
    {
        var (game, menu) = OpenMenu();
        using var _ = game;
        var platform = (TestPlatform)game.Runtime.Platform;

        menu.RateUsClick();
        Assert.True(menu.RateUsPanel.ActiveSelf);
        menu.RateUsYesClick();
        menu.MoreGamesClick();
        menu.MoreGamesYesClick();
        menu.PrivacyClick();
        menu.PrivacyYesClick();
        // The rating dialog is opened a second time to take the No answer, which has to close it
        // and report its own event.
        menu.RateUsClick();
        menu.RateUsNoClick();
        menu.SettingClick();

        var links = MenuLinks.Load();
        Assert.Equal(links.RatePrefix + platform.AppId, platform.OpenedUrls[0]);
        Assert.Equal(links.DeveloperPage, platform.OpenedUrls[1]);
        // The privacy page is a local file of the game, unlike the other two, so just the start
        // and end of its address are compared: the folder between them depends on the machine.
        Assert.StartsWith("file://", platform.OpenedUrls[2]);
        Assert.EndsWith("/content/pages/privacy.html", platform.OpenedUrls[2]);
        Assert.False(menu.RateUsPanel.ActiveSelf || menu.MoreGamesPanel.ActiveSelf || menu.PrivacyPanel.ActiveSelf);
        Assert.True(menu.SettingPanel.ActiveSelf);
        // The names are compared with case, so RateUSNoBtn must keep its capital S, although the
        // other rating events are spelled with a small one.
        Assert.Equal(
            ["GameStart", "RateUsBtn", "RateUsYesBtn", "MoreGameBtn", "MoreGameYesBtn", "PrivacyBtn", "PrivacyYesBtn", "RateUsBtn", "RateUSNoBtn", "SettingBtn"],
            game.AnalyticsLines().Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public void Enter_plays_from_the_menu_and_answers_yes_to_the_open_dialog_with_nothing_behind_it_pressed()
    {
        var (game, menu) = OpenMenu();
        using var _ = game;
        game.Host.Input!.Tap(Key.Enter);
        game.Host.Step(2);
        Assert.True(menu.LevelPanel.ActiveSelf, "Enter did not press Play");

        // The level panel is hidden again so that it can serve as a witness: if the next press
        // also reached Play, it would reappear.
        menu.LevelPanel.SetActive(false);
        menu.RateUsClick();
        // One step with the dialog open lets it take over the input before the button is tapped.
        game.Host.Step();
        game.Host.Input.Tap(GamepadButton.A);
        game.Host.Step(2);
        var platform = (TestPlatform)game.Runtime.Platform;
        Assert.Single(platform.OpenedUrls);
        Assert.False(menu.LevelPanel.ActiveSelf, "the menu behind the dialog took the press too");
    }
}
