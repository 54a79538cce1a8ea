using System.Globalization;

namespace Schoolyard.Game;

/// <summary>Analytics reports that carry a level number as the player counts it (index + 1), when analytics runs.</summary>
public static class LevelReport
{
    /// <summary>Reports the current level, read at the moment of the report by the rule the director plays by.</summary>
    public static void Post(PluginHandler.GameEvent e) => Post(e, SavedProgress.CurrentLevel + 1);

    public static void Post(PluginHandler.GameEvent e, int levelNumber)
    {
        if (!PluginHandler.Instance.IsAlive()) return;
        PluginHandler.Instance.PostEvent(e,
            [new PluginHandler.Parameter { Key = PluginHandler.EvenParameter.Level, Value = levelNumber.ToString(CultureInfo.InvariantCulture) }]);
    }

    /// <summary>
    /// The current level's win; a timed level's also carries the seconds left on its clock (after "Level", so a
    /// reader of the older events finds them unchanged), which the progress screen shows as the best time left.
    /// </summary>
    public static void PostWin(float? timeLeft)
    {
        if (timeLeft is null)
        {
            Post(PluginHandler.GameEvent.LevelComplete);
            return;
        }
        if (!PluginHandler.Instance.IsAlive()) return;
        PluginHandler.Instance.PostEvent(PluginHandler.GameEvent.LevelComplete,
        [
            new PluginHandler.Parameter { Key = PluginHandler.EvenParameter.Level, Value = (SavedProgress.CurrentLevel + 1).ToString(CultureInfo.InvariantCulture) },
            new PluginHandler.Parameter { Key = PluginHandler.EvenParameter.TimeLeft, Value = Math.Max(timeLeft.Value, 0f).ToString("0.0", CultureInfo.InvariantCulture) },
        ]);
    }
}
