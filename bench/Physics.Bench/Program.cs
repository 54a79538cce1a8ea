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
