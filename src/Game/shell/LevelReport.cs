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
}
