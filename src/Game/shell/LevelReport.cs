using System.Globalization;

namespace Schoolyard.Game;

/// <summary>Analytics reports that carry a level number as the player counts it (index + 1), when analytics runs.</summary>
public static class LevelReport
{
    /// <summary>Reports the saved current level, read at the moment of the report.</summary>
    public static void Post(PluginHandler.GameEvent e) => Post(e, Prefs.GetInt(GameConstants.CurrentLevel) + 1);

    public static void Post(PluginHandler.GameEvent e, int levelNumber)
    {
        if (!PluginHandler.Instance.IsAlive()) return;
        PluginHandler.Instance.PostEvent(e,
            [new PluginHandler.Parameter { Key = PluginHandler.EvenParameter.Level, Value = levelNumber.ToString(CultureInfo.InvariantCulture) }]);
    }
}
