using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Schoolyard.Engine;
using Schoolyard.Engine.Raylib;
using Schoolyard.Game;
using Schoolyard.Gameplay.Bench;
using Schoolyard.Sdks.Analytics;
using Rl = Raylib_cs.Raylib;

// Times one frame of the real gameplay scene (level 1 started, the player at its start, the path line showing)
// drawn by our renderer, against a bare raylib loop drawing the same meshes from the same camera, and a frame
// that only clears. The simulation is stepped before timing and never while timing, so every row draws the same
// still picture. Rows take turns in rounds, so a slow spell of the machine falls on all of them alike.
const int Width = 1280;
const int Height = 720;
const int Warmup = 60;
const int Rounds = 3;
const int Rewarm = 10;
var frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 300;
var perRound = Math.Max(1, frames / Rounds);

if (DisplayCheck.Problem() is { } why)
{
    Console.Error.WriteLine($"no display: {why}");
    return 1;
}
Log.ConsoleLevel = LogLevel.Warning;
AnalyticsClient.Configure(null);
var content = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));

Rl.SetTraceLogLevel(TraceLogLevel.Warning);
Rl.InitWindow(Width, Height, "Gameplay.Bench");
Rl.SetTargetFPS(0);
var screen = new ScreenInfo { Width = Width, Height = Height };

var host = new HeadlessHost(GameSetup.CreateServices(content, screen: screen), 1f / 60f);
host.Runtime.Preferences.SetInt(GameConstants.FirstTime, 1);
host.Runtime.Preferences.SetInt(GameConstants.CurrentLevel, 0);
if (!host.Runtime.LoadSceneNow(GameConstants.Gameplay))
{
    Console.Error.WriteLine($"the gameplay scene did not load: {host.Runtime.SceneError}");
    Rl.CloseWindow();
    return 2;
}
// Press the objective's Start button as a player would: it closes the panel and starts the saved level.
host.Step();
if (UIHandler.Instance?.ObjectiveBtn.GetComponent<UIButton>() is { } start) start.ClickBtn();
else GameManager.Instance!.StartGame();
// Two seconds: the path is worked out once a second and the follow camera eases in behind the player.
host.StepSeconds(2);
var runtime = host.Runtime;
var path = runtime.FindObjectsOfType<LineRenderer>().FirstOrDefault(l => l.IsActiveAndEnabled && l.positionCount >= 2);
var canvases = runtime.FindObjectsOfType<Canvas>().Where(c => c.Enabled).ToList();
// The corner map is drawn every frame; the town map only while open. Opening it once makes its picture, which
// its row then shows (the simulation is not stepped, so the pause it brings changes nothing here).
var cornerMap = runtime.Find("Canvas/CornerMap/Frame");
var townMap = TownMap.Instance;
townMap?.Open();
townMap?.Close();

var shots = ArtifactsDir();
int calls, objects, renderers;
var rows = new List<(string Name, FrameTimes Times, string Calls)>();
using (var fonts = FontProvider.LoadSystem())
using (var ours = new SceneRenderer(fonts))
using (var bare = new BareScene(runtime, screen))
{
    var full = new FrameTimes();
    var world = new FrameTimes();
    var floor = new FrameTimes();
    var empty = new FrameTimes();
    Action drawOurs = () => ours.Draw(runtime, screen);
    Action drawWorld = () =>
    {
        // The interface off for this one frame only: the same walk with the 2D pass empty.
        foreach (var c in canvases) c.Enabled = false;
        try { ours.Draw(runtime, screen); }
        finally { foreach (var c in canvases) c.Enabled = true; }
    };
    Action drawBare = bare.Draw;
    Action drawEmpty = () => Rl.ClearBackground(bare.Clear);
    var noCorner = new FrameTimes();
    var mapOpen = new FrameTimes();
    Action drawNoCorner = () => Shown(cornerMap, false, drawOurs);
    Action drawMapOpen = () => Shown(townMap?.Panel, true, () => Shown(cornerMap, false, drawOurs));
    var modes = new (Action Draw, FrameTimes Times)[]
    {
        (drawOurs, full), (drawWorld, world), (drawNoCorner, noCorner), (drawMapOpen, mapOpen), (drawBare, floor), (drawEmpty, empty),
    };

    TimeInRounds(modes, perRound);

    Frame(drawOurs, Path.Combine(shots, "bench-gameplay.png"));
    (calls, objects, renderers) = (ours.Stats.DrawCalls, ours.Stats.Objects, ours.Stats.Renderers);
    Frame(drawWorld);
    var worldCalls = ours.Stats.DrawCalls;
    Frame(drawBare, Path.Combine(shots, "bench-gameplay-bare.png"));

    rows.Add(("gameplay scene (our renderer)", full, $"{calls} calls"));
    rows.Add(("  same, interface hidden", world, $"{worldCalls} calls"));
    rows.Add(("  same, corner map hidden", noCorner, cornerMap is null ? "no map" : "-"));
    Frame(drawMapOpen, Path.Combine(shots, "bench-gameplay-map.png"));
    rows.Add(("  same, town map open", mapOpen, townMap is null ? "no map" : "-"));
    rows.Add(("bare raylib, same meshes", floor, $"{bare.DrawCalls} calls"));
    rows.Add(("empty frame (clear only)", empty, "0 calls"));

    var bareMedian = floor.Median;
    Console.WriteLine($"Gameplay scene, level 1 (index 0) started, {Width}x{Height}, {full.Count} timed frames per row after {Warmup} warm-up, " +
        "simulation stepped 2 s before timing and not while timing; ms per frame from BeginDrawing to after EndDrawing; " +
        "ratio is each row's median over the bare loop's.");
    Console.WriteLine($"{"row",-32} {"median",9} {"p95",9} {"draws",11} {"vs bare",8}");
    foreach (var (name, times, draws) in rows)
        Console.WriteLine($"{name,-32} {Ms(times.Median),9} {Ms(times.P95),9} {draws,11} {times.Median / bareMedian,7:0.00}x");
    Console.WriteLine($"our renderer: {objects} scene objects, {renderers} active renderers; its draw calls are the world's plus one for the sky (the interface's are not counted).");
    Console.WriteLine($"path line: {(path is null ? "NOT showing" : $"showing, {path.positionCount} points")}.");
    Console.WriteLine($"bare loop: one DrawMesh per active mesh renderer ({bare.DrawCalls}, of which {bare.SeeThrough} see-through), " +
        "raylib's default unlit material, the list gathered once before timing. Left out: the sky gradient (it clears to the " +
        $"camera colour), lighting and fog, blob shadows, the path ribbon and its marks, the interface; {bare.Capsules} capsules drawn as cylinders.");
    Console.WriteLine($"screenshots: {Path.Combine(shots, "bench-gameplay.png")}, {Path.Combine(shots, "bench-gameplay-bare.png")}");
}
TearDown(host.Runtime);

// Each mini-game's moment, reached the way a player reaches it: the autoplayer plays from the splash, through
// the menu, along the course, until the mini-game is under way. Each is timed against the bare loop drawing the
// same meshes of that moment, in rounds of its own (one scene's singletons must be gone before the next is built).
Console.WriteLine();
Console.WriteLine($"Mini-game moments, {Width}x{Height}, {perRound * Rounds} timed frames per row; ratio is our renderer's median over the bare loop's for the same moment.");
Console.WriteLine($"{"moment",-32} {"ours",9} {"p95",9} {"bare",9} {"vs bare",8} {"draws",8}");
foreach (var (level, label) in new[]
{
    (0, "level 1, the chat"),
    (1, "level 2, copying in the exam"),
    (2, "level 3, posters going up"),
    (3, "level 4, colouring the fish"),
    (4, "level 5, the forest race"),
    (5, "level 6, the fight"),
    (6, "level 7, balls and shards flying"),
    (7, "level 8, the disco opening"),
    (8, "level 9, the chat at the door"),
})
{
    var momentHost = new HeadlessHost(GameSetup.CreateServices(content, screen: screen), 1f / 60f);
    var player = AutoPlayer.For(momentHost.Input!, level, AutoplayGoal.Win, out var refusal)
        ?? throw new InvalidOperationException(refusal);
    LevelLaunch.Request(level);
    momentHost.Runtime.LoadSceneNow(GameConstants.Splash);
    var reached = false;
    for (var frame = 0; frame < 60 * 300 && !reached; frame++)
    {
        if (player.BeforeFrame(momentHost.Runtime) is { } ended)
        {
            Console.Error.WriteLine($"{label}: the level ended before its mini-game was under way ({player.Verdict}, status {ended})");
            break;
        }
        momentHost.Step();
        reached = player.MiniGameUnderway;
    }
    if (!reached)
    {
        Console.WriteLine($"{label,-32} not reached");
        TearDown(momentHost.Runtime);
        continue;
    }
    // Half a second on: a chat line is being typed, a poster has popped in.
    for (var i = 0; i < 30; i++)
    {
        player.BeforeFrame(momentHost.Runtime);
        momentHost.Step();
    }
    var momentRuntime = momentHost.Runtime;
    using (var fonts = FontProvider.LoadSystem())
    using (var ours = new SceneRenderer(fonts))
    using (var bare = new BareScene(momentRuntime, screen))
    {
        var oursTimes = new FrameTimes();
        var bareTimes = new FrameTimes();
        Action drawOurs = () => ours.Draw(momentRuntime, screen);
        Action drawBare = bare.Draw;
        var modes = new (Action Draw, FrameTimes Times)[] { (drawOurs, oursTimes), (drawBare, bareTimes) };
        TimeInRounds(modes, perRound);
        Frame(drawOurs, Path.Combine(shots, $"bench-level{level + 1}-minigame.png"));
        Console.WriteLine($"{label,-32} {Ms(oursTimes.Median),9} {Ms(oursTimes.P95),9} {Ms(bareTimes.Median),9} {oursTimes.Median / bareTimes.Median,7:0.00}x {ours.Stats.DrawCalls,8}");
    }
    TearDown(momentRuntime);
}
Rl.CloseWindow();
return 0;

// Draws with the object shown or hidden for this one frame only.
static void Shown(SceneObject? obj, bool shown, Action draw)
{
    if (obj is null || obj.ActiveSelf == shown)
    {
        draw();
        return;
    }
    obj.SetActive(shown);
    try { draw(); }
    finally { obj.SetActive(!shown); }
}

// Every object goes, survivors of scene loads too, so the next scene's singletons register afresh.
static void TearDown(Runtime runtime)
{
    foreach (var o in runtime.Objects.Where(o => o.Transform.Parent is null).ToArray()) SceneObject.Destroy(o);
    runtime.LoadSceneFromObjects("", []);
}

// Rows take turns in rounds after a warm-up, so a slow spell of the machine falls on all of them alike.
static void TimeInRounds((Action Draw, FrameTimes Times)[] modes, int perRound)
{
    foreach (var (draw, _) in modes)
        for (var i = 0; i < Warmup; i++) Frame(draw);
    for (var round = 0; round < Rounds; round++)
        foreach (var (draw, times) in modes)
        {
            for (var i = 0; i < Rewarm; i++) Frame(draw);
            for (var i = 0; i < perRound; i++) times.Add(Frame(draw));
        }
}

static string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture) + " ms";

// One whole frame, GPU work included: llvmpipe draws when the buffers swap, inside EndDrawing.
static double Frame(Action draw, string? screenshot = null)
{
    var start = Stopwatch.GetTimestamp();
    Rl.BeginDrawing();
    draw();
    if (screenshot is not null) Save(screenshot);
    Rl.EndDrawing();
    return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}

// Read back before EndDrawing, while the frame is still in the back buffer; raylib's own screenshot call would
// write beside the program instead.
static void Save(string file)
{
    Rlgl.DrawRenderBatchActive();
    var image = Rl.LoadImageFromScreen();
    try
    {
        if (!Rl.ExportImage(image, file)) Console.Error.WriteLine($"could not write {file}");
    }
    finally { Rl.UnloadImage(image); }
}

// The checkout's artifacts folder when run from inside it, else one in the current folder.
static string ArtifactsDir()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Schoolyard.slnx")))
            return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts")).FullName;
    return Directory.CreateDirectory("artifacts").FullName;
}
