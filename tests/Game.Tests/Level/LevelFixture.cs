/*
 * Builds the smallest scene in which GameManager can run a level, so tests need not load the
 * shipped one. The constructor makes the HUD, the director with its level table, the player, the
 * path line, a walkable ground and analytics, wires them together by hand and passes the roots to
 * Build last. The levels come from the test, and their own objects are not part of the build, so a
 * test adds those itself. Disposing the fixture disposes its host.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>A gameplay scene made in code: the three sets, a player, the path line, a HUD and a level table.</summary>
internal sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// Passes null as the store, which leaves the choice of preferences to GameHost.
    /// </summary>
    public LevelFixture(params LevelInfo[] levels) : this(null, levels) { }

    public LevelFixture(IPreferenceStore? preferences, params LevelInfo[] levels)
    {
        Game = new GameHost(preferences);
        // A step of 0.05 s divides the waits the tests use: 1.95 s is 39 steps and 2.05 s is 41.
        Game.Host.FixedDelta = 0.05f;
        // Panels start hidden unless told otherwise, so a test that finds one active knows the
        // game showed it.
        SceneObject Panel(string name, bool active = false)
        {
            var o = new SceneObject(name);
            o.SetActive(active);
            return o;
        }
        var hudRoot = new SceneObject("Hud");
        Hud = hudRoot.AddComponent<UIHandler>();
        var objective = Panel("Objective");
        objective.Transform.SetParent(hudRoot.Transform);
        var text = new SceneObject("Text");
        text.Transform.SetParent(objective.Transform);
        Hud.ObjectiveTxt = text.AddComponent<TextLabel>();
        // The typer sits on the same object as the label it writes to.
        text.AddComponent<Typer>();
        Hud.ObjectivePanel = objective;
        // Pairs each name with the HUD field it fills, so one loop can make, attach and assign the
        // six plain panels.
        foreach (var (name, set) in new (string, Action<SceneObject>)[]
                 {
                     ("Complete", o => Hud.LevelComplete = o), ("Failed", o => Hud.LevelFailed = o), ("Pause", o => Hud.PausePanel = o),
                     ("Loading", o => Hud.Loading = o), ("Cash", o => Hud.Cash = o), ("Button", o => Hud.ObjectiveBtn = o),
                 })
        {
            var p = Panel(name);
            p.Transform.SetParent(hudRoot.Transform);
            set(p);
        }
        var cashText = new SceneObject("CashText");
        // Needs Hud.Cash, which the loop above has just set, so this block cannot move before it.
        cashText.Transform.SetParent(Hud.Cash.Transform);
        Hud.CashTxt = cashText.AddComponent<TextLabel>();

        var director = new SceneObject("Director");
        Levels = director.AddComponent<LevelHandler>();
        // The table is filled before Build, so the level is there when the components start.
        Levels.Levels = levels;
        Manager = director.AddComponent<GameManager>();
        // The three sets start active, unlike the other panels, so that a test can see which ones
        // StartGame switches off.
        Manager.Exterior = Panel("Exterior", true);
        Manager.Interior = Panel("Interior", true);
        Manager.Terrain = Panel("Terrain", true);
        Manager.LevelCompleteWithBtns = Panel("CompleteButtons");
        Manager.LevelFailedWithBtns = Panel("FailedButtons");
        Player = Panel("Player");
        Manager.Player = Player;
        var line = new SceneObject("PathLine");
        Line = line.AddComponent<LineRenderer>();
        Path = line.AddComponent<MapLiveNavigation>();
        Path.istoShowHelp = true;
        Manager.MapNavigation = Path;

        var analytics = new SceneObject("Analytics");
        analytics.AddComponent<PluginHandler>();
        var ground = new SceneObject("Ground");
        // The path line needs ground to search on. At 200 m a side it is far wider than the
        // distances between the checkpoints used in the tests.
        ground.AddComponent<NavSurface>().Size = new Vector3(200, 0, 200);

        // Build comes last, when the fields are wired. Only roots are listed: the HUD's panels and
        // texts hang below hudRoot.
        Game.Build(hudRoot, director, Manager.Exterior, Manager.Interior, Manager.Terrain, Manager.LevelCompleteWithBtns,
            Manager.LevelFailedWithBtns, Player, line, ground, analytics);
    }

    public GameHost Game { get; }
    public UIHandler Hud { get; }
    public LevelHandler Levels { get; }
    public GameManager Manager { get; }
    public SceneObject Player { get; }
    public LineRenderer Line { get; }
    public MapLiveNavigation Path { get; }

    /// <summary>A checkpoint parent with inactive children at the given points.</summary>
    public static Transform Checkpoints(params Vector3[] points)
    {
        var parent = new SceneObject("Checkpoints");
        var i = 0;
        foreach (var p in points)
        {
            // Names count from 1, since i is raised before use. With no points the loop does not
            // run and the parent comes back without children.
            var c = new SceneObject($"Checkpoint{++i}");
            c.Transform.SetParent(parent.Transform);
            c.Transform.Position = p;
            // Checkpoints start unlit, so one that is found active was lit by the level.
            c.SetActive(false);
        }
        return parent.Transform;
    }

    public void Dispose() => Game.Dispose();
}
