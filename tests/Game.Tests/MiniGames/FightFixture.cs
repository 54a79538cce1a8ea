using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>
/// A fight on open ground made from the shipped templates: the player's fighter <c>apart</c> metres east of the bully,
/// facing each other, each on its stand point, the fight's HUD with its stick and buttons, and a sound manager.
/// The fight is not started; <see cref="Start"/> starts it as the level's checkpoint does.
/// </summary>
internal sealed class FightFixture : IDisposable
{
    public FightFixture(float apart = 3f)
    {
        Game.Host.FixedDelta = 1f / 60f;
        var loader = new SceneLoader(GameHost.Content, GameSetup.CreateTypes(), GameSetup.CreateAssets());
        var hud = loader.LoadTemplate("FightHud");
        hud.SetActive(true);
        var particle = loader.LoadTemplate("HitParticle");
        Fighter Place(string template, Vector3 at, float yaw, string bar, float hitForce)
        {
            var obj = loader.LoadTemplate(template);
            obj.Transform.Position = at;
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
            var stand = new SceneObject(template + "Stand");
            stand.Transform.Position = at;
            roots.Add(stand);
            var fighter = obj.AddComponent<Fighter>();
            fighter.FighterAnim = obj;
            fighter.StandPoint = stand.Transform;
            fighter.HitParticle = particle;
            fighter.HealthBar = hud.Transform.Find(bar)!.SceneObject.GetComponent<Image>()!;
            fighter.HitForce = hitForce;
            roots.Add(obj);
            return fighter;
        }
        Player = Place("FightPlayer", new Vector3(apart, 0, 0), -90f, "PlayerBar/Track/Fill", 36f);
        Opponent = Place("Opponent", Vector3.Zero, 90f, "OpponentBar/Track/Fill", 48f);

        var fight = new SceneObject("Fight");
        Handler = fight.AddComponent<FightHandler>();
        Handler.PunchBtn = hud.Transform.Find("PunchBtn")!.SceneObject;
        Handler.KickBtn = hud.Transform.Find("KickBtn")!.SceneObject;
        Handler.JoyStick = hud.Transform.Find("JoyStick")!.SceneObject.GetComponent<Joystick>()!;
        PunchButton.OnClick.AddListener(Handler.Punch);
        KickButton.OnClick.AddListener(Handler.Kick);
        Match = fight.AddComponent<Fight>();
        Match.Player = Player;
        Match.Opponent = Opponent;

        var sound = new SceneObject("Sound");
        var manager = sound.AddComponent<SoundManager>();
        manager.Source = sound.AddComponent<AudioSource>();
        manager.Hit = new AudioClip([0f, 0.4f, 0f]) { Name = "Hit" };
        roots.AddRange([hud, fight, sound]);
        Game.Build(roots.ToArray());
    }

    private readonly List<SceneObject> roots = new();

    public GameHost Game { get; } = new();
    public HeadlessHost Host => Game.Host;
    public ScriptedInput Input => Host.Input!;
    public FightHandler Handler { get; }
    public Fight Match { get; }
    public Fighter Player { get; }
    public Fighter Opponent { get; }
    public Button PunchButton => Handler.PunchBtn.GetComponent<Button>()!;
    public Button KickButton => Handler.KickBtn.GetComponent<Button>()!;
    public OpponentHandler Bully => Opponent.GetComponent<OpponentHandler>()!;
    public float Apart => Vector3.Distance(Player.Transform.Position, Opponent.Transform.Position);
    public double Now => Game.Runtime.Time.Time;
    public int HitsHeard => Game.Audio.History.Count(h => h.Clip?.Name == "Hit");

    public void Start() => Handler.StartFight(Match);

    /// <summary>The collider of a body part of a fighter, by the part's object name.</summary>
    public static Collider PartOf(Fighter fighter, string name) =>
        fighter.SceneObject.SelfAndDescendants().First(o => o.Name == name).GetComponent<Collider>()!;

    /// <summary>The limb (hand or shoe) that strikes, with its hit test.</summary>
    public static DetectHit Limb(Fighter fighter, string name) =>
        fighter.SceneObject.SelfAndDescendants().First(o => o.Name == name).GetComponent<DetectHit>()!;

    /// <summary>Up on its feet: its head high above them.</summary>
    public static bool Standing(Fighter f) =>
        f.Transform.Find("Body/Torso/Head")!.Position.Y - f.Transform.Position.Y > 0.95f * f.Transform.LossyScale.Y;

    /// <summary>Steps until this much more game time has passed.</summary>
    public void Wait(double seconds)
    {
        var end = Now + seconds - 1e-6;
        while (Now < end) Host.Step();
    }

    /// <summary>Keeps the bully from landing anything: his fists and shoes stop striking.</summary>
    public void Disarm(Fighter fighter)
    {
        foreach (var limb in fighter.SceneObject.GetComponentsInChildren<DetectHit>()) limb.Enabled = false;
    }

    public void Dispose() => Game.Dispose();
}
