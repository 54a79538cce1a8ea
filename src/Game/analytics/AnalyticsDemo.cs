namespace Schoolyard.Game;

/// <summary>Two sample buttons: one event of each shape, for checking the analytics wiring by hand.</summary>
public sealed class AnalyticsDemo : Component
{
    public void SingleEvent()
    {
        if (!PluginHandler.Instance.IsAlive()) return;
        PluginHandler.Instance.PostEvent(PluginHandler.GameEvent.PlayBtn);
    }

    public void ParameterizedEvent()
    {
        if (!PluginHandler.Instance.IsAlive()) return;
        PluginHandler.Instance.PostEvent(PluginHandler.GameEvent.LevelComplete,
            [new PluginHandler.Parameter { Key = PluginHandler.EvenParameter.Level, Value = "1" }]);
    }
}
