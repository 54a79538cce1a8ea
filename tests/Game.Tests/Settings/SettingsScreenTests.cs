/*
 * Works the settings screen by keys and pad in a running game and checks that a change reaches the
 * static settings, the labels, the sound mix or window, and the file. The constructor opens a
 * settings file in a temporary folder before loading the splash and the menu, so saves land there.
 * Press sends one input and runs two frames, Screen finds the screen in the current scene, and
 * Saved reads the file back from disk.
 */
namespace Schoolyard.Game.Tests;

public sealed class SettingsScreenTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"schoolyard-settings-{Guid.NewGuid():N}");
    private readonly GameHost game = new();

    public SettingsScreenTests()
    {
        // Comes before the scenes load, so the menu starts from the defaults of an empty folder.
        SettingsFile.OpenIn(dir);
        game.Load(GameConstants.Splash);
        game.Load(GameConstants.MainMenu);
    }

    public void Dispose()
    {
        // The game goes first, while the settings and the folder it uses still exist.
        game.Dispose();
        PlayerSettings.Forget();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private ScriptedInput Keys => game.Host.Input!;

    private void Press(Key key)
    {
        Keys.Tap(key);
        game.Host.Step(2);
    }

    private void Press(GamepadButton button)
    {
        Keys.Tap(button);
        game.Host.Step(2);
    }

    /// <summary>
    /// Inactive objects are included because the screen is switched off while closed. It is looked
    /// up on each use, since loading another scene brings another screen.
    /// </summary>
    private SettingsScreen Screen => game.Runtime.FindObjectsOfType<SettingsScreen>(includeInactive: true).Single();

    /// <summary>
    /// A new SettingsFile reads from disk, so this shows what was saved and not what is in memory.
    /// </summary>
    private PlayerSettings Saved() => new SettingsFile(Path.Combine(dir, SettingsFile.FileName)).Load();

    [Fact]
    public void Keys_move_the_sliders_and_change_a_choice_and_each_change_is_in_force_at_once_and_saved()
    {
        MenuHandler.Instance!.SettingClick();
        game.Host.Step();
        Press(Key.S);
        Assert.True(Screen.SceneObject.ActiveSelf);

        Press(Key.Tab);          // shows the focus on the first slider, the master volume
        // Each press moves the slider by 5, so two take it from 100 to 90.
        Press(Key.Left);
        Press(Key.Left);
        Assert.Equal(90, PlayerSettings.Current.MasterVolume);
        Assert.Equal("90%", Screen.MasterValue.Text);
        // The gain is the square of the volume: 0.9 times 0.9 is 0.81, with the effects volume at
        // full.
        Assert.Equal(0.81f, game.Runtime.Mix.Gain(AudioGroup.Effects), 3);

        Press(Key.Down);         // the music volume, below it; the pad's d-pad moves it as well
        Press(GamepadButton.DPadLeft);
        Assert.Equal(75, PlayerSettings.Current.MusicVolume);

        Press(Key.Up);
        Press(Key.Tab);          // Left and Right belong to the slider, so Tab goes across to fullscreen
        Assert.Equal(90, PlayerSettings.Current.MasterVolume);
        Press(Key.Enter);
        Assert.True(PlayerSettings.Current.Fullscreen);
        Assert.Equal("On", Screen.FullscreenValue.Text);
        Assert.True(game.Runtime.Screen.Fullscreen);

        Press(Key.Escape);
        Assert.False(Screen.SceneObject.ActiveSelf);
        // Compares the whole record, so a key press that disturbed any other setting fails here
        // too.
        Assert.Equal(PlayerSettings.Defaults with { MasterVolume = 90, MusicVolume = 75, Fullscreen = true }, Saved());
    }

    [Fact]
    public void Reset_brings_back_every_default_and_the_screen_shows_them()
    {
        // Fixes the mode the window is taken to have started with. The next line asks for another,
        // which is what brings up the note about the next start.
        SettingsScreen.WindowOpenedWith(AntiAliasing.Auto);
        PlayerSettings.Set(new PlayerSettings { MasterVolume = 5, InterfaceScale = 150, AntiAliasing = AntiAliasing.On, ShowCornerMap = false });
        Screen.Open();
        game.Host.Step();
        Assert.Equal("150%", Screen.ScaleValue.Text);
        Assert.Equal(1.5f, game.Runtime.Screen.InterfaceScale);
        Assert.Equal("Changed: applies when the game next starts", Screen.AntiAliasingNote.Text);

        Press(Key.R);

        Assert.Equal(PlayerSettings.Defaults, PlayerSettings.Current);
        Assert.Equal(("100%", "Off", "Auto"), (Screen.ScaleValue.Text, Screen.ReduceMotionValue.Text, Screen.AntiAliasingValue.Text));
        Assert.Equal("On", Screen.CornerMapValue.Text);
        Assert.Equal(1f, game.Runtime.Screen.InterfaceScale);
        game.Host.Step();
        Assert.Equal(PlayerSettings.Defaults, Saved());
    }

    [Fact]
    public void The_pause_panel_opens_the_screen_and_closing_it_leaves_the_game_paused()
    {
        game.Load(GameConstants.Gameplay);
        var hud = UIHandler.Instance!;
        hud.PauseBtnClick();
        game.Host.Step();
        Press(Key.S);
        Assert.True(Screen.SceneObject.ActiveSelf);

        // One press closes only the settings; if it also reached the pause panel below, the game
        // would resume and the time scale would leave 0.
        Press(GamepadButton.B);
        Assert.False(Screen.SceneObject.ActiveSelf);
        Assert.True(hud.PausePanel.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    [Fact]
    public void The_music_answers_to_the_music_volume_the_effects_to_theirs_and_the_switch_still_mutes()
    {
        var sound = SoundManager.Instance!;
        Assert.True(sound.MainSource.IsPlaying);
        PlayerSettings.Set(PlayerSettings.Current with { MasterVolume = 50, MusicVolume = 100, EffectsVolume = 0 });

        // Half the master volume gives a gain of 0.5 squared, 0.25, which here scales 0.8.
        Assert.Equal(0.8f * 0.25f, sound.MainSource.EffectiveVolume, 3);
        Assert.Equal(0f, sound.Source.EffectiveVolume);
        MenuHandler.Instance!.MusicToggle();
        Assert.False(sound.MainSource.IsPlaying);
        // The default passed is 1, so a key that was never written fails; only a stored 0 passes.
        Assert.Equal(0, game.Preferences.GetInt(GameConstants.Music, 1));
    }

    [Fact]
    public void Going_fullscreen_with_the_windows_own_key_changes_the_setting_and_the_file_too()
    {
        game.Runtime.Screen.Fullscreen = true;   // as F11 does, before the frame
        // The frame notices that the window and the setting differ, and carries the window's state
        // into the setting and the file.
        game.Host.Step();
        Assert.True(PlayerSettings.Current.Fullscreen);
        Assert.True(Saved().Fullscreen);
    }

    [Fact]
    public void While_the_settings_cannot_be_saved_the_screen_says_so_and_the_change_stays_in_force()
    {
        // A folder in the file's place makes every save fail. The settings are opened again so
        // that they meet it.
        Directory.CreateDirectory(Path.Combine(dir, SettingsFile.FileName));
        SettingsFile.OpenIn(dir);
        Screen.Open();
        game.Host.Step();
        // The status stays empty until a save has been tried, even though the path is already
        // blocked.
        Assert.Equal("", Screen.Status!.Text);

        Press(Key.Tab);
        Press(Key.Left);

        Assert.Equal(95, PlayerSettings.Current.MasterVolume);
        Assert.StartsWith("! The settings cannot be saved", Screen.Status.Text);
    }
}
