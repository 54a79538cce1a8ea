namespace Schoolyard.Game;

/// <summary>The one place that says what opens and closes the town map: the rebindable "map" action.</summary>
public static class MapKey
{
    public const string Action = "map";

    public static bool Pressed() => Input.GetActionDown(Action);
}
