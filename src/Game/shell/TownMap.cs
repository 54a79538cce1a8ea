namespace Schoolyard.Game;

/// <summary>
/// The town map: M or the pad's Back opens it over a paused game, and its close button (Esc, M again, pad B or
/// Back) puts the game back exactly as it was. It shows the set the level is played in, the player, the current
/// checkpoint and the path to it. It does not open over a dialog or a game that is already stopped (the pause
/// panel, a result), so it can neither hide that dialog nor start the clock behind it. Where the gameplay scene's
/// sets are missing (the forest race, the disco) it says there is no map of the place.
/// </summary>
public sealed class TownMap : Component
{
    public static TownMap? Instance;

    public SceneObject Panel = null!;
    public MapPicture Picture = null!;
    /// <summary>Shown in the picture's place where there is no map, with <see cref="Message"/> on it.</summary>
    public SceneObject NoMap = null!;
    public TextLabel Message = null!;
    public TextLabel? Title;

    /// <summary>What the markers mean; hidden where there is no map.</summary>
    public SceneObject? Legend;

    /// <summary>What the panel says where there is no map of the place.</summary>
    public string NoMapText = "There is no map of this place.";

    private float scaleBefore = 1f;

    [NotInScene] public bool IsOpen { get; private set; }

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart() => Panel.SetActive(false);

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void OnUpdate()
    {
        // Esc and pad B close through the panel's button; the map's own key, wherever it is bound, toggles.
        if (!MapKey.Pressed()) return;
        if (IsOpen) Close();
        else if (CanOpen()) Open();
    }

    private bool CanOpen()
    {
        if (GameTime.TimeScale <= 0f) return false;
        if (GameManager.Instance.IsAlive() && GameManager.Instance.Ended) return false;
        return SceneObject.Runtime?.UI.TopModal is null;
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        scaleBefore = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
        Panel.SetActive(true);
        var hasMap = MapSets.Draw(Picture);
        if (Title.IsAlive()) Title.Text = !hasMap ? "Map" : MapSets.InsideSchool ? "School map" : "Town map";
        if (Legend.IsAlive()) Legend.SetActive(hasMap);
        Picture.SceneObject.SetActive(hasMap);
        NoMap.SetActive(!hasMap);
        Message.Text = NoMapText;
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Panel.SetActive(false);
        // A level that ended meanwhile stays stopped behind its result.
        if (!(GameManager.Instance.IsAlive() && GameManager.Instance.Ended)) GameTime.TimeScale = scaleBefore;
    }
}

/// <summary>What a map shows: the set the level is played in, and the player, target and path on it.</summary>
public static class MapSets
{
    public static bool InsideSchool =>
        GameManager.Instance is { } gm && gm.IsAlive() && gm.Interior.IsAlive() && gm.Interior.ActiveInHierarchy;

    /// <summary>Brings the picture up to date; false where the scene has no set to map.</summary>
    public static bool Draw(MapPicture picture)
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || !gm.Player.IsAlive()) return false;
        if (InsideSchool) picture.Show(gm.Interior);
        else if (gm.Terrain.IsAlive() && gm.Terrain.ActiveInHierarchy) picture.Show(gm.Terrain, gm.Exterior);
        else return false;
        var nav = gm.MapNavigation;
        var route = nav.IsAlive() && nav.lr.IsAlive() && nav.lr.Enabled ? nav.lr.Points : default;
        var goal = nav.IsAlive() ? nav.target : null;
        picture.Mark(gm.Player.ActiveInHierarchy ? gm.Player.Transform : null, goal, route);
        return true;
    }
}
