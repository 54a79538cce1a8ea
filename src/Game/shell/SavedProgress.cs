namespace Schoolyard.Game;

/// <summary>
/// The saved progress as every part of the game reads it: one rule for which level is current, and cash that
/// never wraps. The preferences keep what was saved; these read and write them.
/// </summary>
public static class SavedProgress
{
    private static int warnedOf = int.MinValue;

    /// <summary>
    /// The saved level, or the first when the saved value names no level (a damaged or hand-edited file). The
    /// director, the reports and Next all read this, so they agree on which level is played.
    /// </summary>
    public static int CurrentLevel
    {
        get
        {
            var index = Prefs.GetInt(GameConstants.CurrentLevel);
            if (index is >= 0 and < GameConstants.TotalLevels) return index;
            if (warnedOf != index) Log.Warning($"the saved level {index} is not one of the {GameConstants.TotalLevels} levels; the first level is played");
            warnedOf = index;
            return 0;
        }
    }

    /// <summary>The level after the current one, the first again after the last.</summary>
    public static int NextLevel => CurrentLevel < GameConstants.TotalLevels - 1 ? CurrentLevel + 1 : 0;

    /// <summary>Adds a reward to the cash, stopping at the largest amount rather than wrapping round to a debt.</summary>
    public static void AddCash(int amount)
    {
        var cash = (long)Prefs.GetInt(GameConstants.CashKey) + amount;
        Prefs.SetInt(GameConstants.CashKey, (int)Math.Clamp(cash, 0, int.MaxValue));
    }

    /// <summary>One more level unlocked, up to all of them.</summary>
    public static void UnlockOneMore()
    {
        var unlocked = Prefs.GetInt(GameConstants.LevelsUnlocked);
        if (unlocked < GameConstants.TotalLevels) Prefs.SetInt(GameConstants.LevelsUnlocked, unlocked + 1);
    }
}
