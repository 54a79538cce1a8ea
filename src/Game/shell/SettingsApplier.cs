namespace Schoolyard.Game;

/// <summary>
/// Puts the player's settings into effect for the whole run: the volumes into the loop's mix, the interface scale
/// and fullscreen into the screen, the camera's handling. It applies them when it starts and at every change, keeps
/// the setting in step when F11 flips the window, and saves a change to the settings file at the end of its frame.
/// </summary>
public sealed class SettingsApplier : Component
{
    public override void OnCreate() => PlayerSettings.Changed += Apply;

    public override void OnStart()
    {
        SceneObject.DontDestroyOnLoad();
        Apply(PlayerSettings.Current);
    }

    public override void OnLateUpdate()
    {
        // F11 and Alt+Enter flip the window's wish directly; the setting follows, so the screen and the file agree.
        if (SceneObject.Runtime?.Screen is { } screen && screen.Fullscreen != PlayerSettings.Current.Fullscreen)
            PlayerSettings.Set(PlayerSettings.Current with { Fullscreen = screen.Fullscreen });
        SettingsFile.SaveIfChanged();
    }

    public override void OnDestroy() => PlayerSettings.Changed -= Apply;

    private void Apply(PlayerSettings s)
    {
        if (SceneObject?.Runtime is not { } runtime) return;
        Apply(s, runtime);
    }

    /// <summary>Puts the settings into effect on this loop.</summary>
    public static void Apply(PlayerSettings s, Runtime runtime)
    {
        runtime.Mix.Master = s.MasterVolume / 100f;
        runtime.Mix.Music = s.MusicVolume / 100f;
        runtime.Mix.Effects = s.EffectsVolume / 100f;
        runtime.Screen.InterfaceScale = s.InterfaceScale / 100f;
        runtime.Screen.Fullscreen = s.Fullscreen;
        CameraHandling.Current = new CameraHandling(s.CameraSensitivity / 100f, s.InvertY, s.ReduceMotion);
    }
}
