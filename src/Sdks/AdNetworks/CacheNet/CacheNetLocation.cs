namespace Schoolyard.Sdks.AdNetworks;

/// <summary>The named places in a game that the cached-interstitial network keeps one interstitial for.</summary>
public static class CacheNetLocation
{
    public const string Default = "Default";
    public const string Startup = "Startup";
    public const string HomeScreen = "Home Screen";
    public const string MainMenu = "Main Menu";
    public const string Pause = "Pause";
    public const string LevelComplete = "Level Complete";
    public const string GameOver = "Game Over";
}
