using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Schoolyard.Engine;
using Schoolyard.Game;
using Schoolyard.Physics.Bench;
using Schoolyard.Sdks.Analytics;

// What our physics world costs, each figure against a bare Jitter2 world (the physics library we use) holding the
// same bodies and asked the same thing directly: rays and the trigger pass's overlap queries in the started
// gameplay scene, a frame's step there, and piles of crates falling onto the ground and settling. Rows take turns
// (per step, or in rounds of batches), after a warm-up, and are given as ratios of medians and 99th percentiles.
Log.ConsoleLevel = LogLevel.Warning;
AnalyticsClient.Configure(null);
var content = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));
string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
string X(double v) => v.ToString("0.00", CultureInfo.InvariantCulture) + "x";
const int Rounds = 5;

var host = new HeadlessHost(GameSetup.CreateServices(content), 1f / 60f);
host.Runtime.Preferences.SetInt(GameConstants.FirstTime, 1);
host.Runtime.Preferences.SetInt(GameConstants.CurrentLevel, 0);
if (!host.Runtime.LoadSceneNow(GameConstants.Gameplay)) throw new InvalidOperationException(host.Runtime.SceneError);
GameManager.Instance!.StartGame();
host.StepSeconds(1);
var physics = host.Runtime.Physics;
var bare = BareWorld.Of(host.Runtime);
Console.WriteLine($"gameplay scene, level 1 started: our world {physics.BodyCount} bodies, the bare Jitter2 world {bare.Bodies} " +
    $"({bare.Triggers} of them triggers; 2D outlines are left out of the bare one, which holds only boxes, spheres and capsules).");
Console.WriteLine($"{"row",-62} {"ours p50",10} {"p99",10} {"bare p50",10} {"p99",10} {"x bare",7} {"p99",7}");

// Rays from a camera's height toward the ground somewhere in the town, as a click on the ground does; the same
// 20,000 for both worlds, every one cast once before timing, then in batches of 500 taking turns.
{
    const int Rays = 20_000;
    const int Batch = 500;
    var random = new Random(7);
    var rays = new (Vector3 From, Vector3 Direction)[Rays];
    for (var i = 0; i < Rays; i++)
    {
        var from = new Vector3(random.NextSingle() * 120f - 60f, 12f, random.NextSingle() * 120f - 60f);
        var to = new Vector3(random.NextSingle() * 120f - 60f, 0f, random.NextSingle() * 120f - 60f);
        rays[i] = (from, to - from);
    }
    int Ours(int start, int count)
    {
        var hits = 0;
        for (var i = start; i < start + count; i++)
            if (physics.Raycast(rays[i].From, rays[i].Direction, 200f, out _)) hits++;
        return hits;
    }
    int Bare(int start, int count)
    {
        var hits = 0;
        for (var i = start; i < start + count; i++)
            if (bare.Raycast(rays[i].From, rays[i].Direction, 200f)) hits++;
        return hits;
    }
    var oursHits = Ours(0, Rays);
    var bareHits = Bare(0, Rays);
    var timed = Alternate(Rounds * Rays / Batch, k => Ours(k * Batch % Rays, Batch), k => Bare(k * Batch % Rays, Batch));
    var (o, b) = (timed[0], timed[1]);
    Row($"a ray, µs ({oursHits} / {bareHits} of {Rays} hit)", Scale(o, 1000.0 / Batch), Scale(b, 1000.0 / Batch));
}

// The trigger pass asks, for each active trigger, which colliders its volume meets (TriggerSystem's question);
// the bare world asks the same of its tree and the library's exact overlap test.
{
    const int Passes = 300;
    var triggers = host.Runtime.FindObjectsOfType<Collider>().Where(c => c.IsTrigger && !c.Is2D && c.IsActiveAndEnabled).ToList();
    int Ours()
    {
        var pairs = 0;
        foreach (var t in triggers)
            foreach (var other in physics.Overlapping(t))
                if (other.SceneObject != t.SceneObject) pairs++;
        return pairs;
    }
    var oursPairs = Ours();
    var barePairs = bare.TriggerPass();
    var timed = Alternate(Passes, _ => Ours(), _ => bare.TriggerPass());
    var (o, b) = (timed[0], timed[1]);
    Row($"the trigger pass, ms ({triggers.Count} triggers, {oursPairs} / {barePairs} pairs)", o, b);
}

// A frame's physics with nothing simulated moving: ours brings every body in line with its collider; the
// library's own step of the same bodies is the floor.
{
    var timed = Alternate(600, _ => { physics.Step(1f / 60f); return 0; }, _ => { bare.World.Step(PhysicsWorld.FixedStep, false); return 0; });
    var (o, b) = (timed[0], timed[1]);
    Row("a frame's step, ms", o, b);
}
Console.WriteLine();

// Crates dropped in a pile onto a ground box, ours through the scene, the bare world built directly with the same
// boxes, masses and damping; one step of each in turn.
foreach (var count in new[] { 100, 400 })
{
    var pile = new HeadlessHost(new RuntimeServices(), 1f / 60f);
    var ground = new SceneObject("Ground");
    ground.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60), Center = new Vector3(0, -0.5f, 0) });
    pile.Runtime.AddObject(ground);
    var crates = new List<Vector3>();
    for (var i = 0; i < count; i++)
    {
        var crate = new SceneObject($"Crate{i}");
        crate.Transform.Position = new Vector3(i % 10 * 1.2f - 6f, 1f + i / 100 * 1.2f, i / 10 % 10 * 1.2f - 6f);
        crates.Add(crate.Transform.Position);
        crate.AddComponent(new BoxCollider());
        crate.AddComponent(new Rigidbody { Mass = 5f });
        pile.Runtime.AddObject(crate);
    }
    pile.Step();
    var bareWorld = BareWorld.Pile(crates, mass: 5f, new Rigidbody());
    var timed = Alternate(300, _ => { pile.Runtime.Physics.Step(PhysicsWorld.FixedStep); return 0; },
        _ => { bareWorld.Step(PhysicsWorld.FixedStep, false); return 0; });
    var (o, b) = (timed[0], timed[1]);
    Row($"{count} crates, a step while they fall (first 1 s), ms", o.Take(60).ToList(), b.Take(60).ToList());
    Row($"{count} crates, a step once they rest (fifth second), ms", o.Skip(240).ToList(), b.Skip(240).ToList());
}
Console.WriteLine();

// Rows timed in turn, one call of each at a time, after one untimed call of each; times in ms.
static List<double>[] Alternate(int times, params Func<int, int>[] rows)
{
    foreach (var row in rows) row(0);
    var results = rows.Select(_ => new List<double>(times)).ToArray();
    for (var k = 0; k < times; k++)
        for (var r = 0; r < rows.Length; r++)
        {
            var start = Stopwatch.GetTimestamp();
            rows[r](k);
            results[r].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    return results;
}

static List<double> Scale(List<double> values, double by) => values.Select(v => v * by).ToList();

static double Percentile(IEnumerable<double> values, double q)
{
    var sorted = values.Order().ToList();
    return sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
}

void Row(string name, List<double> ours, List<double> bareTimes)
{
    var (op50, op99, bp50, bp99) = (Percentile(ours, 0.5), Percentile(ours, 0.99), Percentile(bareTimes, 0.5), Percentile(bareTimes, 0.99));
    Console.WriteLine($"{name,-62} {F(op50),10} {F(op99),10} {F(bp50),10} {F(bp99),10} {X(op50 / bp50),7} {X(op99 / bp99),7}");
}

// Two fighters down at once, pushed into each other: eleven jointed bodies each, their own floors, and each other.
// The baseline is the same twenty-two shapes as loose bodies on a ground box in a bare Jitter2 world, pushed alike;
// the same loose bodies in our world show what our world adds, the ragdolls what their joints add besides.
{
    const int Steps = 300;
    var loader = new SceneLoader(content, GameSetup.CreateTypes(), GameSetup.CreateAssets());
    var torso = Ragdoll.PartIndexOf("Torso");
    (HeadlessHost Host, SceneObject Kid, SceneObject Bully) Fight()
    {
        var host = new HeadlessHost(GameSetup.CreateServices(content), 1f / 60f);
        var kid = loader.LoadTemplate("FightPlayer");
        var bully = loader.LoadTemplate("Opponent");
        kid.Transform.SetPositionAndRotation(new Vector3(0.37f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2));
        bully.Transform.SetPositionAndRotation(new Vector3(-0.37f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        host.Runtime.AddObject(kid);
        host.Runtime.AddObject(bully);
        host.Step();
        kid.GetComponent<Ragdoll>()!.StartRagdoll([torso], new Vector3(-30, 0, 0));
        bully.GetComponent<Ragdoll>()!.StartRagdoll([torso], new Vector3(40, 0, 0));
        return (host, kid, bully);
    }
    // The loose shapes are copied from a fight that has played out, lying apart, so they start clear of each other;
    // a second fight, from its start, is the one timed.
    var (settled, kid, bully) = Fight();
    for (var i = 0; i < Steps; i++) settled.Runtime.Physics.Step(PhysicsWorld.FixedStep);
    var fight = Fight().Host;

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
    // The bare world: the loose scene's bodies made directly, the torsos given the same change of speed.
    var bareLoose = BareWorld.Of(loose.Runtime);
    foreach (var (body, push) in pushed) bareLoose.Push(body.GetComponent<Collider>()!, push / body.Mass);

    var steps = Alternate(Steps,
        _ => { fight.Runtime.Physics.Step(PhysicsWorld.FixedStep); return 0; },
        _ => { loose.Runtime.Physics.Step(PhysicsWorld.FixedStep); return 0; },
        _ => { bareLoose.World.Step(PhysicsWorld.FixedStep, false); return 0; });
    Console.WriteLine("two ragdolls fighting (2 x 11 jointed bodies, pushed into each other) against the same 22 shapes as loose bodies " +
        "in a bare world, pushed alike:");
    foreach (var (name, k) in new[] { ("the ragdolls", 0), ("the 22 loose bodies in our world", 1) })
    {
        Row($"  {name}, a step in the first second, ms", steps[k].Take(60).ToList(), steps[2].Take(60).ToList());
        Row($"  {name}, a step in the fifth second, ms", steps[k].Skip(Steps - 60).ToList(), steps[2].Skip(Steps - 60).ToList());
    }
}
