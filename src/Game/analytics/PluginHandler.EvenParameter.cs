namespace Schoolyard.Game;

public sealed partial class PluginHandler
{
    /// <summary>The keys an event's parameters travel under; as with events, only the names leave the game.</summary>
    public enum EvenParameter
    {
        Level = 0,
        Click = 1,
        Select = 2,

        /// <summary>Seconds left on a timed level's clock when it was won.</summary>
        TimeLeft = 3,
    }

    private static string WireName(EvenParameter key) => key switch
    {
        EvenParameter.Level => "Level",
        EvenParameter.Click => "Click",
        EvenParameter.Select => "Select",
        EvenParameter.TimeLeft => "TimeLeft",
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "not an analytics parameter"),
    };
}
