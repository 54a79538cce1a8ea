using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Schoolyard.Engine;
using Schoolyard.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

// Prints ms per frame under the current display, each row against a bare raylib loop that fills the same pixels
// with no scene walk. 2,000 cubes three ways: each its own draw through our renderer, grouped into instanced draws,
// and marked static (baked at load), against one DrawMesh per cube. 2,000 flat sprites under an orthographic
// camera, plain and outlined, against their fill triangles sent straight to raylib's batch. 2,000 particles in
// 20 systems, against one DrawMesh per particle.
const int Cubes = 2000;
const int Sprites = 2000;
const int ParticleSystems = 20;
const int ParticlesEach = 100;
const float SpriteHalfHeight = 10f;
const int Warmup = 30;
var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 200;

if (DisplayCheck.Problem() is { } why)
{
    Console.Error.WriteLine($"no display: {why}");
    return 1;
}
Rl.SetTraceLogLevel(TraceLogLevel.Warning);
Rl.InitWindow(1280, 720, "Render.Bench");
Rl.SetTargetFPS(0);

Matrix4x4[] particleMatrices = [];
var screen = new ScreenInfo { Width = 1280, Height = 720 };
var results = new List<(string Name, double Ms, int Calls, string Baseline)>();
var baselines = new Dictionary<string, double>();
using (var fonts = FontProvider.LoadSystem())
using (var renderer = new SceneRenderer(fonts))
{
    foreach (var (name, isStatic, instancing) in new[] { ("separate draws", false, false), ("instanced", false, true), ("merged static", true, true) })
        results.Add(Ours(renderer, name, Load(CubeScene(isStatic)), instancing, "cubes"));
    results.Add(Ours(renderer, "sprites", Load(SpriteScene(outlined: false)), true, "sprites"));
    results.Add(Ours(renderer, "outlined sprites", Load(SpriteScene(outlined: true)), true, "sprites"));
    var sparkles = Load(ParticleScene());
    results.Add(Ours(renderer, "particles", sparkles, true, "particles"));
    particleMatrices = ParticleMatrices(sparkles);
}

// The floors: raylib alone with its default material, no scene walk.
var cube = Rl.GenMeshCube(1f, 1f, 1f);
var material = Rl.LoadMaterialDefault();
var cubeEye = new Vector3(0, 30, -40);
var cubeLook = MathUtil.FromEulerDegrees(new Vector3(35f, 0f, 0f));
var transforms = Positions().Select(p => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p))).ToArray();
baselines["cubes"] = Time(() => Bare3D(cubeEye, cubeLook, () => { foreach (var m in transforms) Rl.DrawMesh(cube, material, m); }));
results.Add(("bare raylib cubes", baselines["cubes"], Cubes, "cubes"));

var fill = SpriteTriangles();
baselines["sprites"] = Time(() =>
{
    Rl.ClearBackground(Raylib_cs.Color.SkyBlue);
    Rl.BeginMode3D(new Camera3D(new Vector3(0, 0, -10), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
    Rlgl.SetMatrixProjection(RaylibMatrix.From(RaylibMatrix.Orthographic(SpriteHalfHeight, 1280f / 720f, 0.1f, 500f)));
    Rlgl.SetMatrixModelView(RaylibMatrix.From(RaylibMatrix.View(new Vector3(0, 0, -10), Quaternion.Identity)));
    Rlgl.DisableBackfaceCulling();
    Rlgl.Begin(DrawMode.Triangles);
    foreach (var (p, c) in fill)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
    Rlgl.End();
    Rlgl.EnableBackfaceCulling();
    Rl.EndMode3D();
});
results.Add(("bare raylib triangles", baselines["sprites"], 1, "sprites"));

var particleEye = new Vector3(0, 12, -22);
var particleLook = MathUtil.FromEulerDegrees(new Vector3(25f, 0f, 0f));
baselines["particles"] = Time(() => Bare3D(particleEye, particleLook, () => { foreach (var m in particleMatrices) Rl.DrawMesh(cube, material, m); }));
results.Add(("bare raylib particles", baselines["particles"], particleMatrices.Length, "particles"));

var empty = Time(() => Rl.ClearBackground(Raylib_cs.Color.SkyBlue));
Rl.UnloadMesh(cube);
Rl.CloseWindow();

Console.WriteLine($"{frames} frames each, 1280x720; an empty frame takes {empty:0.00} ms");
foreach (var group in results.GroupBy(r => r.Baseline))
{
    Console.WriteLine();
    foreach (var (name, ms, calls, baseline) in group)
        Console.WriteLine($"{name,-22} {ms,7:0.00} ms/frame  {calls,5} draw calls  {ms / baselines[baseline],5:0.00}x bare");
}
return 0;

(string, double, int, string) Ours(SceneRenderer renderer, string name, Runtime runtime, bool instancing, string baseline)
{
    renderer.Instancing = instancing;
    var ms = Time(() => renderer.Draw(runtime, screen));
    return (name, ms, renderer.Stats.DrawCalls, baseline);
}

static Runtime Load(IEnumerable<SceneObject> scene)
{
    var runtime = new Runtime(new RuntimeServices());
    runtime.LoadSceneFromObjects("bench", scene);
    // A second of play: the particles spread out from their emitters; nothing else moves.
    for (var i = 0; i < 60; i++) runtime.Step(1f / 60f);
    return runtime;
}

// The same view and projection as our renderer's, so both fill the same pixels.
static void Bare3D(Vector3 eye, Quaternion look, Action draw)
{
    Rl.ClearBackground(Raylib_cs.Color.SkyBlue);
    Rl.BeginMode3D(new Camera3D(eye, eye + Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
    Rlgl.SetMatrixProjection(RaylibMatrix.From(RaylibMatrix.Perspective(60f, 1280f / 720f, 0.1f, 500f)));
    Rlgl.SetMatrixModelView(RaylibMatrix.From(RaylibMatrix.View(eye, look)));
    draw();
    Rl.EndMode3D();
}

double Time(Action draw)
{
    for (var i = 0; i < Warmup; i++) Frame(draw);
    var sw = Stopwatch.StartNew();
    for (var i = 0; i < frames; i++) Frame(draw);
    return sw.Elapsed.TotalMilliseconds / frames;
}

static void Frame(Action draw)
{
    Rl.BeginDrawing();
    draw();
    Rl.EndDrawing();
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

// The plain sprites' fill triangles in the world, in the order our renderer sorts them into.
static List<(Vector3, Raylib_cs.Color)> SpriteTriangles()
{
    var runtime = Load(SpriteScene(outlined: false));
    var sprites = runtime.FindObjectsOfType<SpriteRenderer>().OrderBy(s => s.SortingOrder).ThenByDescending(s => s.Transform.Position.Z);
    var list = new List<(Vector3, Raylib_cs.Color)>();
    foreach (var s in sprites)
    {
        var c = RaylibColor.From(s.Color);
        var toWorld = s.PlaneToWorld;
        foreach (var p in s.Triangles) list.Add((Vector3.Transform(new Vector3(p, 0f), toWorld), c));
    }
    return list;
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

static Matrix4x4[] ParticleMatrices(Runtime runtime) =>
    runtime.FindObjectsOfType<ParticleSystem>().SelectMany(ps => ps.Particles.ToArray().Select(p =>
        Matrix4x4.Transpose(Matrix4x4.CreateScale(ps.Size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position)))).ToArray();
