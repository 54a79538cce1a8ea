namespace Schoolyard.Game;

/// <summary>
/// The small map in the HUD's corner, north up, with the player and the checkpoint. <see cref="Shown"/> is the
/// player's choice (the settings keep it); it is also hidden while the town map is open and where there is no map.
/// </summary>
public sealed class CornerMap : Component
{
    /// <summary>Whether the player wants the corner map; it holds across scenes.</summary>
    public static bool Shown { get; set; } = true;

    public SceneObject Frame = null!;
    public MapPicture Picture = null!;

    public override void OnLateUpdate()
    {
        var want = Shown && !(TownMap.Instance.IsAlive() && TownMap.Instance.IsOpen);
        var drawn = want && MapSets.Draw(Picture);
        if (Frame.ActiveSelf != drawn) Frame.SetActive(drawn);
    }
}
