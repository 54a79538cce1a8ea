namespace Schoolyard.Game;

/// <summary>
/// A level asked for from the command line: the menu chooses it as soon as it is up, as its level button would,
/// so the splash, the persistent sound and analytics, the loading ad and the level's own start all happen as in play.
/// </summary>
public static class LevelLaunch
{
    private static int? pending;

    public static void Request(int levelIndex) => pending = levelIndex;

    /// <summary>The requested level, once; null when none is waiting.</summary>
    public static int? Take()
    {
        var level = pending;
        pending = null;
        return level;
    }
}
