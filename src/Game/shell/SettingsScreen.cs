using System.Globalization;

namespace Schoolyard.Game;

/// <summary>
/// The settings screen, on the menu and in the pause panel: three volume sliders, fullscreen, anti-aliasing, the
/// interface scale, the camera's sensitivity and invert-Y, reduced motion, the corner map and a reset. Each control
/// changes <see cref="PlayerSettings.Current"/> at once; the screen shows what is in force, also after F11. Every
/// choice says its value in words as well as by colour.
/// </summary>
public sealed class SettingsScreen : Component
{
    public Slider MasterSlider = null!;
    public Slider MusicSlider = null!;
    public Slider EffectsSlider = null!;
    public Slider ScaleSlider = null!;
    public Slider SensitivitySlider = null!;
    public TextLabel MasterValue = null!;
    public TextLabel MusicValue = null!;
    public TextLabel EffectsValue = null!;
    public TextLabel ScaleValue = null!;
    public TextLabel SensitivityValue = null!;

    public TextLabel FullscreenValue = null!;
    public TextLabel AntiAliasingValue = null!;
    public TextLabel InvertYValue = null!;
    public TextLabel ReduceMotionValue = null!;
    public TextLabel CornerMapValue = null!;

    /// <summary>Says when anti-aliasing takes effect, and whether a change is waiting for the next start.</summary>
    public TextLabel AntiAliasingNote = null!;

    /// <summary>Says so while the settings cannot be saved.</summary>
    public TextLabel? Status;

    public Color OnColor = new(47 / 255f, 191 / 255f, 113 / 255f);
    public Color OffColor = new(138 / 255f, 153 / 255f, 168 / 255f);
    public Color AutoColor = new(61 / 255f, 139 / 255f, 253 / 255f);

    // What the window was opened with, to say whether a change still waits for the next start.
    internal static AntiAliasing? openedWith;

    public override void OnCreate()
    {
        Listen(MasterSlider, v => PlayerSettings.Current with { MasterVolume = v });
        Listen(MusicSlider, v => PlayerSettings.Current with { MusicVolume = v });
        Listen(EffectsSlider, v => PlayerSettings.Current with { EffectsVolume = v });
        Listen(ScaleSlider, v => PlayerSettings.Current with { InterfaceScale = v });
        Listen(SensitivitySlider, v => PlayerSettings.Current with { CameraSensitivity = v });
    }

    public override void OnEnable()
    {
        openedWith ??= PlayerSettings.Current.AntiAliasing;
        PlayerSettings.Changed += Show;
        Show(PlayerSettings.Current);
    }

    public override void OnDisable()
    {
        PlayerSettings.Changed -= Show;
        SettingsFile.SaveIfChanged();
    }

    public override void OnLateUpdate()
    {
        SettingsFile.SaveIfChanged();
        var problem = SettingsFile.Attached?.SaveProblem;
        if (problem == shownProblem || !Status.IsAlive()) return;
        shownProblem = problem;
        Status.Text = problem is null ? "" : $"! {Capital(problem)}: changes last until the game closes";
    }

    private string? shownProblem;

    /// <summary>The anti-aliasing the window opened with; the launcher says, so the screen can tell a pending change.</summary>
    public static void WindowOpenedWith(AntiAliasing antiAliasing) => openedWith = antiAliasing;

    public void Open() => SceneObject.SetActive(true);
    public void Close() => SceneObject.SetActive(false);

    public void ToggleFullscreen() => Change(s => s with { Fullscreen = !s.Fullscreen });
    public void ToggleInvertY() => Change(s => s with { InvertY = !s.InvertY });
    public void ToggleReduceMotion() => Change(s => s with { ReduceMotion = !s.ReduceMotion });
    public void ToggleCornerMap() => Change(s => s with { ShowCornerMap = !s.ShowCornerMap });

    /// <summary>Auto, Off, On, and round again.</summary>
    public void CycleAntiAliasing() => Change(s => s with
    {
        AntiAliasing = s.AntiAliasing switch { AntiAliasing.Auto => AntiAliasing.Off, AntiAliasing.Off => AntiAliasing.On, _ => AntiAliasing.Auto },
    });

    public void ResetToDefaults() => PlayerSettings.Set(PlayerSettings.Defaults);

    private static void Change(Func<PlayerSettings, PlayerSettings> change) => PlayerSettings.Set(change(PlayerSettings.Current));

    private static void Listen(Slider slider, Func<int, PlayerSettings> change) =>
        slider.OnValueChanged.AddListener(() => PlayerSettings.Set(change((int)MathF.Round(slider.Value))));

    private void Show(PlayerSettings s)
    {
        Percent(MasterSlider, MasterValue, s.MasterVolume);
        Percent(MusicSlider, MusicValue, s.MusicVolume);
        Percent(EffectsSlider, EffectsValue, s.EffectsVolume);
        Percent(ScaleSlider, ScaleValue, s.InterfaceScale);
        Percent(SensitivitySlider, SensitivityValue, s.CameraSensitivity);
        Switch(FullscreenValue, s.Fullscreen);
        Switch(InvertYValue, s.InvertY);
        Switch(ReduceMotionValue, s.ReduceMotion);
        Switch(CornerMapValue, s.ShowCornerMap);
        Choice(AntiAliasingValue, s.AntiAliasing.ToString(), s.AntiAliasing switch
        {
            AntiAliasing.On => OnColor,
            AntiAliasing.Off => OffColor,
            _ => AutoColor,
        });
        AntiAliasingNote.Text = openedWith is { } was && was != s.AntiAliasing
            ? "Changed: applies when the game next starts"
            : "Applies when the game next starts";
    }

    private static void Percent(Slider slider, TextLabel label, int value)
    {
        slider.SetValueWithoutNotify(value);
        label.Text = value.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void Switch(TextLabel label, bool on) => Choice(label, on ? "On" : "Off", on ? OnColor : OffColor);

    // The label sits on its button, so the button's image is the choice's face.
    private static void Choice(TextLabel label, string text, Color face)
    {
        label.Text = text;
        if (label.SceneObject.GetComponent<Image>() is { } image) image.Color = face;
    }

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
