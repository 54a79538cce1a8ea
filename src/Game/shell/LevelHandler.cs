namespace Schoolyard.Game;

/// <summary>Owns the level table and starts a level: the set, the level's objects, the player, the first checkpoint.</summary>
public sealed class LevelHandler : Component
{
    public static LevelHandler? Instance;

    public LevelInfo[] Levels = [];

    /// <summary>
    /// The current level by the one rule all share (<see cref="SavedProgress.CurrentLevel"/>); the first too when this
    /// scene's table is shorter than that, so the scene never stops before its objective.
    /// </summary>
    public int CurrentIndex => SavedProgress.CurrentLevel < Levels.Length ? SavedProgress.CurrentLevel : 0;

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public void StartLevel(int index)
    {
        LevelReport.Post(PluginHandler.GameEvent.LevelPlay, index + 1);
        var level = Levels[index];
        var gm = GameManager.Instance!;
        ShowSet(index);
        level.LevelParent?.SetActive(true);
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

    /// <summary>
    /// The level's own set (the town or the school inside) with the player, not yet shown, at its start: the view
    /// behind the objective is the place the level is played in.
    /// </summary>
    public void ShowSet(int index) => ShowSet(index, GameManager.Instance!);

    /// <summary>As <see cref="ShowSet(int)"/> with the scene's own director, for a scene not yet started.</summary>
    public void ShowSet(int index, GameManager gm)
    {
        var level = Levels[index];
        gm.Exterior.SetActive(!level.Inside);
        gm.Interior.SetActive(level.Inside);
        gm.Terrain.SetActive(!level.Inside);
        if (level.PlayerPOS is { } start)
            gm.Player.Transform.SetPositionAndRotation(start.Position, start.Rotation);
    }

    public void SetNavigationTarget(Transform destination)
    {
        if (GameManager.Instance.IsAlive()) GameManager.Instance.MapNavigation.target = destination;
    }
}
