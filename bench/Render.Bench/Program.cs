using System.Globalization;
using System.Numerics;
using Schoolyard.Bench;
using Schoolyard.Engine;
using Schoolyard.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

// Each of our renderer's ways of drawing, timed against the bare replay of the same frame: what our renderer sent
// raylib for it taken down once and sent again with plain raylib, no scene walk. 2,000 cubes three ways: each its
// own draw, grouped into instanced draws, and marked static (baked at load), whose replays are 2,000 DrawMesh
// calls, the instanced calls, and the few merged meshes. 2,000 flat sprites under an orthographic camera, plain
// and outlined, whose replays are their triangles in raylib's batch. 2,000 particles in 20 systems, whose replay
// is their instanced call. Every round each replay must match ours in every pixel, or the run fails; rows take
// turns in rounds, and the figures are medians and 99th percentiles.
const int Cubes = 2000;
const int Sprites = 2000;
const int ParticleSystems = 20;
const int ParticlesEach = 100;
const float SpriteHalfHeight = 10f;
const int Width = 1280;
const int Height = 720;
const int Warmup = 30;
const int Rewarm = 3;
const int Rounds = 10;
var frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 200;
var perRound = Math.Max(1, frames / Rounds);

if (DisplayCheck.Problem() is { } why)
{
    Console.Error.WriteLine($"no display: {why}");
    return 1;
}
Log.ConsoleLevel = LogLevel.Error;
// The game's own window, so anti-aliasing follows the game's rule; ours and the replays draw into the same one.
using var window = RaylibWindow.Open(new WindowOptions { Title = "Render.Bench", Width = Width, Height = Height, TargetFps = 0, Resizable = false });
var screen = new ScreenInfo { Width = Width, Height = Height };
var shots = Frames.ArtifactsDir();
var failures = new List<string>();

// Each scene has a renderer of its own: one renderer's baked meshes belong to the scene it last drew.
var fonts = FontProvider.LoadSystem();
var scenes = new (string Name, string Bare, Runtime Runtime, bool Instancing)[]
{
    ("cubes, separate draws", "bare, 2,000 DrawMesh", Load(CubeScene(isStatic: false)), false),
    ("cubes, instanced", "bare instanced", Load(CubeScene(isStatic: false)), true),
    ("cubes, merged static", "bare merged meshes", Load(CubeScene(isStatic: true)), true),
    ("sprites", "bare triangles", Load(SpriteScene(outlined: false)), true),
    ("outlined sprites", "bare triangles", Load(SpriteScene(outlined: true)), true),
    ("particles", "bare instanced", Load(ParticleScene()), true),
};
var renderers = scenes.Select(s => new SceneRenderer(fonts) { Instancing = s.Instancing }).ToArray();
var ours = scenes.Select(_ => new FrameTimes()).ToArray();
var bare = scenes.Select(_ => new FrameTimes()).ToArray();
var calls = new int[scenes.Length];
var replayed = new string[scenes.Length];
var differing = scenes.Select(_ => new List<int>()).ToArray();
var empty = new FrameTimes();
void Nothing() { }
void Clear() => Rl.ClearBackground(new Raylib_cs.Color(135, 206, 235, 255));

for (var i = 0; i < scenes.Length; i++)
{
    var k = i;
    for (var w = 0; w < Warmup; w++) Frames.Timed(Nothing, () => renderers[k].Draw(scenes[k].Runtime, screen), null);
}
for (var round = 0; round < Rounds; round++)
{
    for (var i = 0; i < scenes.Length; i++)
    {
        var (name, _, runtime, _) = scenes[i];
        var renderer = renderers[i];
        void DrawOurs() => renderer.Draw(runtime, screen);
        var shot = Path.Combine(shots, $"bench-render-{i + 1}");
        var (replay, diff) = ReplayCheck.Record(DrawOurs, round == 0 ? shot + ".png" : null, round == 0 ? shot + "-replay.png" : null);
        using (replay)
        {
            differing[i].Add(diff);
            if (diff > 0)
            {
                ReplayCheck.Record(DrawOurs, shot + "-differs-ours.png", shot + "-differs-replay.png").Replay.Dispose();
                failures.Add($"{name}, round {round + 1}: {diff} of {Width * Height} pixels differ ({shot}-differs-ours.png, {shot}-differs-replay.png)");
                Console.Error.WriteLine($"PIXELS DIFFER: {name}, round {round + 1}: {diff} pixels");
            }
            calls[i] = renderer.Stats.DrawCalls;
            replayed[i] = replay.Summary();
            foreach (var (draw, times) in new (Action, FrameTimes)[] { (DrawOurs, ours[i]), (replay.Draw, bare[i]) })
            {
                for (var w = 0; w < Rewarm; w++) Frames.Timed(Nothing, draw, null);
                for (var n = 0; n < perRound; n++) Frames.Timed(Nothing, draw, times);
            }
        }
    }
    for (var w = 0; w < Rewarm; w++) Frames.Timed(Nothing, Clear, null);
    for (var n = 0; n < perRound; n++) Frames.Timed(Nothing, Clear, empty);
}
foreach (var r in renderers) r.Dispose();
fonts.Dispose();

var setting = AntiAliasingSetting.FromEnvironment() ?? new WindowOptions().AntiAliasing;
Console.WriteLine($"{Width}x{Height}, anti-aliasing {setting}; {perRound * Rounds} timed frames per row in {Rounds} rounds, rows taking turns. " +
    "p50/p99: wall time per frame; cpu: the process's CPU per frame (software GL's threads too), main: the main thread's, medians.");
Console.WriteLine($"Ours as ratios to the bare replay of the same frame; the bare rows in ms, and the cube replays also against 2,000 bare DrawMesh calls.");
Console.WriteLine($"{"row",-40} {FrameTimes.Heading}   draw calls   pixels differing");
for (var i = 0; i < scenes.Length; i++)
{
    Console.WriteLine($"{scenes[i].Name + ", ours (x bare)",-40} {ours[i].Ratios(bare[i])}   {calls[i],10}   {string.Join(",", differing[i])}");
    Console.WriteLine($"{"  " + scenes[i].Bare + " (ms)",-40} {bare[i].Absolute()}");
    if (i is 1 or 2) Console.WriteLine($"{"  " + scenes[i].Bare + " (x bare DrawMesh)",-40} {bare[i].Ratios(bare[0])}");
}
Console.WriteLine($"{"empty frame, clear only (ms)",-40} {empty.Absolute()}");
Console.WriteLine();
for (var i = 0; i < scenes.Length; i++) Console.WriteLine($"replay of {scenes[i].Name}: {replayed[i]}");
Console.WriteLine($"screenshots: {Path.Combine(shots, "bench-render-<N>.png")} and -replay.png, N = 1..{scenes.Length} in the order above");
if (failures.Count > 0)
{
    Console.Error.WriteLine();
    Console.Error.WriteLine("FAILED: a replay is not the frame we time against:");
    foreach (var line in failures) Console.Error.WriteLine("  " + line);
    return 3;
}
return 0;

static Runtime Load(IEnumerable<SceneObject> scene)
{
    var runtime = new Runtime(new RuntimeServices());
    runtime.LoadSceneFromObjects("bench", scene);
    // A second of play: the particles spread out from their emitters; nothing else moves.
    for (var i = 0; i < 60; i++) runtime.Step(1f / 60f);
    return runtime;
}

static IEnumerable<Vector3> Positions()
{
    for (var i = 0; i < Cubes; i++) yield return new Vector3(i % 50 * 1.6f - 40f, 0.5f, i / 50 * 1.6f);
}

static SceneObject Sun()
{
    var sun = new SceneObject("Sun");
    sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50f, -40f, 0f));
    sun.AddComponent<Light>();
    return sun;
}

static SceneObject CameraAt(Vector3 position, Vector3 euler, bool orthographic = false)
{
    var cam = new SceneObject("Camera");
    cam.Transform.Position = position;
    cam.Transform.Rotation = MathUtil.FromEulerDegrees(euler);
    var c = cam.AddComponent<Schoolyard.Engine.Camera>();
    c.Orthographic = orthographic;
    c.OrthographicSize = SpriteHalfHeight;
    return cam;
}

static IEnumerable<SceneObject> CubeScene(bool isStatic)
{
    yield return CameraAt(new Vector3(0, 30, -40), new Vector3(35f, 0f, 0f));
    yield return Sun();
    var n = 0;
    foreach (var p in Positions())
    {
        var o = new SceneObject($"Cube {n++}");
        o.Transform.Position = p;
        var r = o.AddComponent<MeshRenderer>();
        r.Color = new Schoolyard.Engine.Color(0.9f, 0.6f + n % 5 * 0.08f, 0.3f);
        r.Static = isStatic;
        yield return o;
    }
}

// A grid of circles, squares and five-pointed stars over the whole orthographic view, overlapping a little.
static IEnumerable<SceneObject> SpriteScene(bool outlined)
{
    yield return CameraAt(new Vector3(0, 0, -10), Vector3.Zero, orthographic: true);
    var star = Enumerable.Range(0, 10).Select(i =>
    {
        var a = MathF.PI / 2 + i * MathF.PI / 5;
        var r = i % 2 == 0 ? 0.3f : 0.12f;
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }).ToArray();
    for (var i = 0; i < Sprites; i++)
    {
        var o = new SceneObject($"Sprite {i}");
        o.Transform.Position = new Vector3(i % 50 * 0.7f - 17f, i / 50 * 0.5f - 9.75f, i * 1e-4f);
        var s = o.AddComponent<SpriteRenderer>();
        s.Shape = (i % 3) switch { 0 => SpriteShape.Circle, 1 => SpriteShape.Rect, _ => SpriteShape.Polygon };
        s.Radius = 0.28f;
        s.Size = new Vector2(0.5f, 0.4f);
        s.Points = star;
        s.Color = new Schoolyard.Engine.Color(0.3f + i % 7 * 0.1f, 0.5f, 0.9f - i % 5 * 0.1f);
        s.SortingOrder = i % 4;
        if (outlined)
        {
            s.OutlineWidth = 0.04f;
            s.OutlineColor = new Schoolyard.Engine.Color(0.1f, 0.1f, 0.2f);
        }
        yield return o;
    }
}

static IEnumerable<SceneObject> ParticleScene()
{
    var objects = new List<SceneObject> { CameraAt(new Vector3(0, 12, -22), new Vector3(25f, 0f, 0f)), Sun() };
    for (var i = 0; i < ParticleSystems; i++)
    {
        var o = new SceneObject($"Sparkles {i}");
        o.Transform.Position = new Vector3(i % 5 * 6f - 12f, 0f, i / 5 * 6f - 6f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Size = 0.25f;
        ps.Lifetime = 1000f;
        ps.Speed = 2.5f;
        ps.Spread = 180f;
        ps.Gravity = 0f;
        ps.BurstCount = ParticlesEach;
        ps.MaxParticles = ParticlesEach;
        ps.StartColor = new Schoolyard.Engine.Color(1f, 0.3f, 0.8f);
        ps.EndColor = new Schoolyard.Engine.Color(1f, 0.85f, 0.25f);
        ps.FadeOut = false;
        ps.PlayOnStart = true;
        ps.Seed = i + 1;
        objects.Add(o);
    }
    return objects;
}

