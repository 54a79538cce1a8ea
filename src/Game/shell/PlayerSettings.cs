namespace Schoolyard.Game;

/// <summary>
/// What the player chose on the settings screen: volumes, the window, the interface's size, the camera and the
/// comfort options. A value is never out of range: <see cref="Normalized"/> keeps each within its bounds. The one
/// the game runs with is <see cref="Current"/>; <see cref="Changed"/> tells the pieces that follow it.
/// The menu's sound and music switches stay in the preferences: a switch mutes, a volume here scales.
/// </summary>
public sealed record PlayerSettings
{
    public const int MinScale = 90;
    public const int MaxScale = 150;
    public const int ScaleStep = 10;
    public const int MinSensitivity = 25;
    public const int MaxSensitivity = 200;
    public const int SensitivityStep = 25;

    public static PlayerSettings Defaults { get; } = new();

    /// <summary>The settings in force; changed only through <see cref="Set"/>.</summary>
    public static PlayerSettings Current { get; private set; } = Defaults;

    /// <summary>Raised with the new settings after every change of <see cref="Current"/>.</summary>
    public static event Action<PlayerSettings>? Changed;

    /// <summary>Percent, 0 to 100.</summary>
    public int MasterVolume { get; init; } = 100;
    public int MusicVolume { get; init; } = 80;
    public int EffectsVolume { get; init; } = 100;

    public bool Fullscreen { get; init; }

    /// <summary>The window asks for it when it opens, so a change takes effect at the next start.</summary>
    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Auto;

    /// <summary>Percent of the laid-out size, 90 to 150 in steps of 10.</summary>
    public int InterfaceScale { get; init; } = 100;

    /// <summary>Percent of the camera's usual turning speed for the mouse and the right stick.</summary>
    public int CameraSensitivity { get; init; } = 100;

    public bool InvertY { get; init; }

    /// <summary>Calmer camera swings and cuts in place of screen fades.</summary>
    public bool ReduceMotion { get; init; }

    /// <summary>Shows the small map in a corner of the in-level interface.</summary>
    public bool ShowCornerMap { get; init; } = true;

    /// <summary>These settings with every value brought within its bounds.</summary>
    public PlayerSettings Normalized() => this with
    {
        MasterVolume = Volume(MasterVolume),
        MusicVolume = Volume(MusicVolume),
        EffectsVolume = Volume(EffectsVolume),
        // Named, not Enum.IsDefined: that reads the enum by reflection, which costs the launch its first time.
        AntiAliasing = AntiAliasing is AntiAliasing.Auto or AntiAliasing.Off or AntiAliasing.On ? AntiAliasing : AntiAliasing.Auto,
        InterfaceScale = Stepped(InterfaceScale, MinScale, MaxScale, ScaleStep),
        CameraSensitivity = Stepped(CameraSensitivity, MinSensitivity, MaxSensitivity, SensitivityStep),
    };

    public static int Volume(int percent) => Math.Clamp(percent, 0, 100);

    /// <summary>Within min..max and on a step from min.</summary>
    public static int Stepped(int value, int min, int max, int step)
    {
        var v = Math.Clamp(value, min, max);
        return Math.Clamp(min + (int)Math.Round((v - min) / (double)step, MidpointRounding.AwayFromZero) * step, min, max);
    }

    /// <summary>Makes <paramref name="next"/> (normalized) the settings in force and tells the listeners, if it differs.</summary>
    public static void Set(PlayerSettings next)
    {
        next = next.Normalized();
        if (next == Current) return;
        Current = next;
        SettingsFile.Attached?.MarkChanged();
        Changed?.Invoke(next);
    }

    /// <summary>Back to the defaults with no listener told and no file attached: for tests, between runs.</summary>
    internal static void Forget()
    {
        Current = Defaults;
        SettingsFile.Attached = null;
        CameraHandling.Current = new CameraHandling();
        SettingsScreen.openedWith = null;
    }
}
