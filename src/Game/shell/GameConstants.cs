namespace Schoolyard.Game;

/// <summary>The names and numbers every scene shares, the preference keys, and the first-run preferences.</summary>
public static class GameConstants
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string Gameplay = "Gameplay";
    public const string Forest = "Forest";
    public const string Disco = "Disco";

    public const int TotalLevels = 9;

    /// <summary>World units: fighters farther apart than this walk towards each other; at or within it they stop.</summary>
    public const float FightDistance = 0.75f;

    public const string FirstTime = "FirstTime";
    public const string CurrentLevel = "CurrentLevel";
    public const string LevelsUnlocked = "LevelsUnlocked";
    public const string CashKey = "CashKey";
    public const string Sound = "Sound";
    public const string Music = "Music";

    /// <summary>
    /// Writes the first-run values once per installation. "FirstTime" goes last, so a first run cut short before it
    /// writes them again next time. A value already there is kept: when only "FirstTime" is missing (a hand-edited
    /// file whose value for it could not be read), the progress beside it is not reset.
    /// </summary>
    public static void SetPrefs()
    {
        if (Prefs.HasKey(FirstTime)) return;
        SetIfMissing(CurrentLevel, 0);
        SetIfMissing(LevelsUnlocked, 1);
        SetIfMissing(CashKey, 0);
        SetIfMissing(Sound, 1);
        SetIfMissing(Music, 1);
        Prefs.SetInt(FirstTime, 1);
    }

    private static void SetIfMissing(string key, int value)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, value);
    }
}
