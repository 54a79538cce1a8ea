using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Schoolyard.Engine;
using Schoolyard.Game;
using Schoolyard.Sdks.Analytics;

// Prints what the physics world costs: rays and the trigger pass in the started gameplay scene, and a pile of
// rigid bodies falling onto the ground and settling.
Log.ConsoleLevel = LogLevel.Warning;
AnalyticsClient.Configure(null);
var content = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));
string F(double v) => v.ToString("F3", CultureInfo.InvariantCulture);

var host = new HeadlessHost(GameSetup.CreateServices(content), 1f / 60f);
host.Runtime.Preferences.SetInt(GameConstants.FirstTime, 1);
host.Runtime.Preferences.SetInt(GameConstants.CurrentLevel, 0);
if (!host.Runtime.LoadSceneNow(GameConstants.Gameplay)) throw new InvalidOperationException(host.Runtime.SceneError);
GameManager.Instance!.StartGame();
host.StepSeconds(1);
var physics = host.Runtime.Physics;
var random = new Random(7);
const int Rays = 20_000;
var hits = 0;
var clock = Stopwatch.StartNew();
for (var i = 0; i < Rays; i++)
{
    // From a camera's height toward the ground somewhere in the town, as a click on the ground does.
    var from = new Vector3(random.NextSingle() * 120f - 60f, 12f, random.NextSingle() * 120f - 60f);
    var to = new Vector3(random.NextSingle() * 120f - 60f, 0f, random.NextSingle() * 120f - 60f);
    if (physics.Raycast(from, to - from, 200f, out _)) hits++;
}
var perRay = clock.Elapsed.TotalMilliseconds * 1000.0 / Rays;
var frames = new List<double>();
for (var i = 0; i < 600; i++)
{
    clock.Restart();
    physics.Step(1f / 60f);
    frames.Add(clock.Elapsed.TotalMilliseconds);
}
frames.Sort();
Console.WriteLine($"gameplay scene: {physics.BodyCount} bodies; a ray {F(perRay)} µs on average ({hits} of {Rays} hit); " +
    $"placing the bodies each frame {F(frames[frames.Count / 2])} ms median");

foreach (var count in new[] { 100, 400 })
{
    var pile = new HeadlessHost(new RuntimeServices(), 1f / 60f);
    var ground = new SceneObject("Ground");
    ground.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60), Center = new Vector3(0, -0.5f, 0) });
    pile.Runtime.AddObject(ground);
    for (var i = 0; i < count; i++)
    {
        var crate = new SceneObject($"Crate{i}");
        crate.Transform.Position = new Vector3(i % 10 * 1.2f - 6f, 1f + i / 100 * 1.2f, i / 10 % 10 * 1.2f - 6f);
        crate.AddComponent(new BoxCollider());
        crate.AddComponent(new Rigidbody { Mass = 5f });
        pile.Runtime.AddObject(crate);
    }
    pile.Step();
    var steps = new List<double>();
    for (var i = 0; i < 300; i++)
    {
        clock.Restart();
        pile.Runtime.Physics.Step(PhysicsWorld.FixedStep);
        steps.Add(clock.Elapsed.TotalMilliseconds);
    }
    var falling = steps.Take(60).Order().ToList();
    var resting = steps.Skip(240).Order().ToList();
    Console.WriteLine($"{count} crates dropped in a pile: a step {F(falling[falling.Count / 2])} ms median while they fall, " +
        $"{F(resting[resting.Count / 2])} ms once they rest (worst {F(steps.Max())} ms)");
}

// Two fighters down at once, pushed into each other: eleven jointed bodies each, their own floors, and each other.
// The baseline is the same twenty-two shapes as loose rigid bodies on a ground box, pushed alike: the ratio is what
// the joints and the ragdolls' bookkeeping add to a step.
{
    const int Steps = 300;
    var fight = new HeadlessHost(GameSetup.CreateServices(content), 1f / 60f);
    var loader = new SceneLoader(content, GameSetup.CreateTypes(), GameSetup.CreateAssets());
    var kid = loader.LoadTemplate("FightPlayer");
    var bully = loader.LoadTemplate("Opponent");
    kid.Transform.SetPositionAndRotation(new Vector3(0.37f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2));
    bully.Transform.SetPositionAndRotation(new Vector3(-0.37f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
    fight.Runtime.AddObject(kid);
    fight.Runtime.AddObject(bully);
    fight.Step();
    var torso = Ragdoll.PartIndexOf("Torso");
    kid.GetComponent<Ragdoll>()!.StartRagdoll([torso], new Vector3(-30, 0, 0));
    bully.GetComponent<Ragdoll>()!.StartRagdoll([torso], new Vector3(40, 0, 0));
    var ragdollSteps = TimeSteps(fight.Runtime.Physics);

    var loose = new HeadlessHost(new RuntimeServices(), 1f / 60f);
    var floor = new SceneObject("Ground");
    floor.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60), Center = new Vector3(0, -0.5f, 0) });
    loose.Runtime.AddObject(floor);
    var pushed = new List<(Rigidbody Body, Vector3 Push)>();
    foreach (var (figure, push) in new[] { (kid, new Vector3(-30, 0, 0)), (bully, new Vector3(40, 0, 0)) })
    {
        var ragdoll = figure.GetComponent<Ragdoll>()!;
        for (var i = 0; i < Ragdoll.PartNames.Length; i++)
        {
            var part = ragdoll.PartTransform(i)!;
            var shape = part.SceneObject.GetComponent<Collider>()!;
            var copy = new SceneObject("Loose" + Ragdoll.PartNames[i]);
            copy.Transform.SetPositionAndRotation(shape.WorldCenter + new Vector3(0, 0.02f, 0), part.Rotation);
            copy.Transform.LocalScale = shape.Transform.LossyScale;
            copy.AddComponent(shape switch
            {
                BoxCollider b => new BoxCollider { Size = b.Size },
                SphereCollider s => new SphereCollider { Radius = s.Radius },
                CapsuleCollider c => new CapsuleCollider { Radius = c.Radius, Height = c.Height },
                _ => new SphereCollider { Radius = 0.1f },
            });
            var body = copy.AddComponent<Rigidbody>();
            body.Mass = ragdoll.Mass / Ragdoll.PartNames.Length;
            loose.Runtime.AddObject(copy);
            if (i == torso) pushed.Add((body, push));
        }
    }
    loose.Step();
    foreach (var (body, push) in pushed) body.AddForce(push, ForceMode.Impulse);
    var looseSteps = TimeSteps(loose.Runtime.Physics);

    var (rFall, rRest) = Halves(ragdollSteps);
    var (lFall, lRest) = Halves(looseSteps);
    Console.WriteLine($"two ragdolls fighting (2 x 11 jointed bodies, pushed into each other): a step {F(rFall)} ms median in the first second, " +
        $"{F(rRest)} ms in the fifth; the same 22 shapes as loose bodies {F(lFall)} / {F(lRest)} ms; ratio {rFall / lFall:0.00}x, {rRest / lRest:0.00}x");

    // The world's fixed steps alone, as the crates are timed: the same for both rows.
    static List<double> TimeSteps(PhysicsWorld world)
    {
        var times = new List<double>(Steps);
        var watch = new Stopwatch();
        for (var i = 0; i < Steps; i++)
        {
            watch.Restart();
            world.Step(PhysicsWorld.FixedStep);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    static (double Falling, double Lying) Halves(List<double> steps)
    {
        var falling = steps.Take(60).Order().ToList();
        var lying = steps.Skip(Steps - 60).Order().ToList();
        return (falling[falling.Count / 2], lying[lying.Count / 2]);
    }
}
