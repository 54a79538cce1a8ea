using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Schoolyard.Engine;
using Schoolyard.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

// Draws 2,000 cubes three ways under the current display and prints ms per frame: each cube its own draw through
// our renderer, grouped into instanced draws, marked static (baked at load), and a bare raylib loop drawing the
// same meshes one by one.
const int Cubes = 2000;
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

var screen = new ScreenInfo { Width = 1280, Height = 720 };
var results = new List<(string Name, double Ms, int Calls)>();
using (var fonts = FontProvider.LoadSystem())
using (var renderer = new SceneRenderer(fonts))
{
    foreach (var (name, isStatic, instancing) in new[] { ("separate draws", false, false), ("instanced", false, true), ("merged static", true, true) })
    {
        var runtime = new Runtime(new RuntimeServices());
        runtime.LoadSceneFromObjects("bench " + name, Scene(isStatic));
        runtime.Step(1f / 60f);
        renderer.Instancing = instancing;
        var ms = Time(() => renderer.Draw(runtime, screen));
        results.Add((name, ms, renderer.Stats.DrawCalls));
    }
}

// The floor: raylib alone, one DrawMesh per cube with its default material, no scene walk.
var cube = Rl.GenMeshCube(1f, 1f, 1f);
var material = Rl.LoadMaterialDefault();
var transforms = Positions().Select(p => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p))).ToArray();
var camera = new Camera3D(new Vector3(0, 30, -40), new Vector3(0, 0, 10), Vector3.UnitY, 50f, CameraProjection.Perspective);
var bare = Time(() =>
{
    Rl.ClearBackground(Raylib_cs.Color.SkyBlue);
    Rl.BeginMode3D(camera);
    // The same view and projection as our renderer's, so both fill the same pixels.
    Rlgl.SetMatrixProjection(RaylibMatrix.From(RaylibMatrix.Perspective(60f, 1280f / 720f, 0.1f, 500f)));
    Rlgl.SetMatrixModelView(RaylibMatrix.From(RaylibMatrix.View(new Vector3(0, 30, -40), MathUtil.FromEulerDegrees(new Vector3(35f, 0f, 0f)))));
    foreach (var m in transforms) Rl.DrawMesh(cube, material, m);
    Rl.EndMode3D();
});
results.Add(("bare raylib loop", bare, Cubes));
var empty = Time(() => Rl.ClearBackground(Raylib_cs.Color.SkyBlue));
results.Add(("empty frame", empty, 0));
Rl.UnloadMesh(cube);
Rl.CloseWindow();

Console.WriteLine($"{Cubes} cubes, {frames} frames each, 1280x720");
foreach (var (name, ms, calls) in results)
    Console.WriteLine($"{name,-18} {ms,7:0.00} ms/frame  {calls,5} draw calls  {ms / bare,5:0.00}x bare");
return 0;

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

static IEnumerable<SceneObject> Scene(bool isStatic)
{
    var cam = new SceneObject("Camera");
    cam.Transform.Position = new Vector3(0, 30, -40);
    cam.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(35f, 0f, 0f));
    cam.AddComponent<Schoolyard.Engine.Camera>();
    yield return cam;
    var sun = new SceneObject("Sun");
    sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50f, -40f, 0f));
    sun.AddComponent<Light>();
    yield return sun;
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
