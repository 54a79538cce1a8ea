namespace Schoolyard.Game;

/// <summary>Owns the level table and starts a level: the set, the level's objects, the player, the first checkpoint.</summary>
public sealed class LevelHandler : Component
{
    public static LevelHandler? Instance;

    public LevelInfo[] Levels = [];

    private bool warnedOfSavedLevel;

    /// <summary>
    /// The saved level, or the first when the saved value names no level (a damaged or hand-edited file): the
    /// scene would otherwise stop before the objective and leave the player stuck. The saved value is left as it is.
    /// </summary>
    public int CurrentIndex
    {
        get
        {
            var index = Prefs.GetInt(GameConstants.CurrentLevel);
            if (index >= 0 && index < Levels.Length) return index;
            if (!warnedOfSavedLevel) Log.Warning($"the saved level {index} is not one of the {Levels.Length} levels; the first level is played");
            warnedOfSavedLevel = true;
            return 0;
        }
    }

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public void StartLevel(int index)
    {
        LevelReport.Post(PluginHandler.GameEvent.LevelPlay, index + 1);
        var level = Levels[index];
        var gm = GameManager.Instance!;
        gm.Exterior.SetActive(!level.Inside);
        gm.Interior.SetActive(level.Inside);
        gm.Terrain.SetActive(!level.Inside);
        level.LevelParent?.SetActive(true);
        if (level.PlayerPOS is { } start)
            gm.Player.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        gm.Player.SetActive(true);
        if (level.CheckPointsParent is { ChildCount: > 0 } checkpoints)
        {
            var first = checkpoints.GetChild(0);
            first.SceneObject.SetActive(true);
            SetNavigationTarget(first);
        }
        if (UIHandler.Instance.IsAlive())
        {
            UIHandler.Instance.Cash.SetActive(true);
            UIHandler.Instance.SetCash();
        }
    }

    public void SetNavigationTarget(Transform destination)
    {
        if (GameManager.Instance.IsAlive()) GameManager.Instance.MapNavigation.target = destination;
    }
}
