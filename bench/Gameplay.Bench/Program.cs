using System.Globalization;
using Schoolyard.Bench;
using Schoolyard.Engine;
using Schoolyard.Engine.Raylib;
using Schoolyard.Game;
using Schoolyard.Sdks.Analytics;
using Rl = Raylib_cs.Raylib;

// Times frames of the real game drawn by our renderer against the bare replay of the same frame: everything our
// renderer sent raylib for that frame (the sky, the shaders' uniforms, the baked scenery, each mesh, the instance
// buffers, the shadows and the path ribbon, the particles, the interface's shapes and text) taken down once and
// sent again with plain raylib calls, no scene behind it. Each round the frame is recorded afresh and the replay
// must match ours in every pixel, or the run fails. Rows: our Draw of the still frame, the bare replay of it, and
// Step + Draw (the autoplayer's input, the game's frame, then the draw), which moves the game on; rows take
// turns in rounds, so a slow spell of the machine falls on all of them alike.
const int Width = 1280;
const int Height = 720;
const int Warmup = 30;
const int Rounds = 10;
const int Rewarm = 3;
var frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 300;
var only = args.Length > 1 ? args[1].Split(',').Select(int.Parse).ToHashSet() : null;
var perRound = Math.Max(1, frames / Rounds);

if (DisplayCheck.Problem() is { } why)
{
    Console.Error.WriteLine($"no display: {why}");
    return 1;
}
Log.ConsoleLevel = LogLevel.Error;
AnalyticsClient.Configure(null);
var content = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));

// The game's own window, so anti-aliasing follows the game's rule (and SCHOOLYARD_ANTIALIAS); ours and the
// replay draw into the same one.
using var window = RaylibWindow.Open(new WindowOptions { Title = "Gameplay.Bench", Width = Width, Height = Height, TargetFps = 0, Resizable = false });
var antiAliasing = AntiAliasingSetting.FromEnvironment() ?? new WindowOptions().AntiAliasing;
var screen = new ScreenInfo { Width = Width, Height = Height };
var shots = Frames.ArtifactsDir();
var failures = new List<string>();

Console.WriteLine($"{Width}x{Height}, anti-aliasing {antiAliasing} (SCHOOLYARD_ANTIALIAS={Environment.GetEnvironmentVariable(AntiAliasingSetting.OverrideVariable) ?? "unset"}); " +
    $"{perRound * Rounds} timed frames per row in {Rounds} rounds, after {Warmup} warm-up frames and {Rewarm} more each round.");
Console.WriteLine("A frame is timed from before the step (if any) to after EndDrawing. p50/p99: wall time percentiles; cpu: the process's CPU " +
    "per frame (software GL's threads too), main: the main thread's, both medians. Ours is given as ratios to the bare replay of the same frame.");
Console.WriteLine();

// The started level, as before: level 1 begun from its objective button, the path line showing.
if (only is null || only.Contains(-1))
{
    var host = new HeadlessHost(GameSetup.CreateServices(content, screen: screen), 1f / 60f);
    host.Runtime.Preferences.SetInt(GameConstants.FirstTime, 1);
    host.Runtime.Preferences.SetInt(GameConstants.CurrentLevel, 0);
    if (!host.Runtime.LoadSceneNow(GameConstants.Gameplay))
    {
        Console.Error.WriteLine($"the gameplay scene did not load: {host.Runtime.SceneError}");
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
    // its row then shows (the simulation is not stepped in those rows, so the pause it brings changes nothing).
    var cornerMap = runtime.Find("Canvas/CornerMap/Frame");
    var townMap = TownMap.Instance;
    townMap?.Open();
    townMap?.Close();
    using (var fonts = FontProvider.LoadSystem())
    using (var ours = new SceneRenderer(fonts))
    {
        void DrawWorldOnly()
        {
            // The interface off for this one frame only: the same walk with the 2D pass empty.
            foreach (var c in canvases) c.Enabled = false;
            try { ours.Draw(runtime, screen); }
            finally { foreach (var c in canvases) c.Enabled = true; }
        }
        var clear = RaylibColor.Opaque(Camera.MainOf(runtime)?.ClearColor ?? Color.Black);
        var result = Measure("gameplay, level 1 started", runtime, () => host.Step(), () => ours.Draw(runtime, screen), "bench-gameplay",
            [("our Draw, interface hidden", DrawWorldOnly),
             ("our Draw, corner map hidden", () => Shown(cornerMap, false, () => ours.Draw(runtime, screen))),
             ("our Draw, town map open", () => Shown(townMap?.Panel, true, () => Shown(cornerMap, false, () => ours.Draw(runtime, screen)))),
             ("empty frame (clear only)", () => Rl.ClearBackground(clear))]);
        Console.WriteLine($"{"gameplay, level 1 started",-34} {"bare",-6} {FrameTimes.Heading}");
        Console.WriteLine($"{"  bare replay (ms)",-34} {"",-6} {result.Bare.Absolute()}");
        Console.WriteLine($"{"  our Draw",-34} {"x bare",-6} {result.Draw.Ratios(result.Bare)}");
        Console.WriteLine($"{"  our Step + Draw",-34} {"x bare",-6} {result.StepDraw.Ratios(result.Bare)}");
        foreach (var (name, times) in result.Extra)
            Console.WriteLine($"{"  " + name,-34} {"x bare",-6} {times.Ratios(result.Bare)}");
        Console.WriteLine($"  managed garbage per drawn frame: {Garbage(result)}.");
        Console.WriteLine($"  {ours.Stats.Objects} scene objects, {ours.Stats.Renderers} active renderers, {ours.Stats.DrawCalls} world draw calls; " +
            $"path line {(path is null ? "NOT showing" : $"showing, {path.positionCount} points")}.");
        Console.WriteLine($"  replayed frame: {result.Summary}.");
        Console.WriteLine($"  pixels differing, ours vs replay, each round: {string.Join(", ", result.Differing)}.");
        Console.WriteLine($"  screenshots: {Path.Combine(shots, "bench-gameplay.png")}, {Path.Combine(shots, "bench-gameplay-replay.png")}");
    }
    TearDown(host.Runtime);
    Console.WriteLine();
}

// Each mini-game's moment, reached the way a player reaches it: the autoplayer plays from the splash, through
// the menu, along the course, until the mini-game is under way; Step + Draw goes on playing it.
Console.WriteLine($"{"moment",-34} {"bare replay, ms",-27}   {"our Draw, x bare",-27}   {"our Step + Draw, x bare",-27}   pixels differing");
Console.WriteLine($"{"",-34} {FrameTimes.Heading}   {FrameTimes.Heading}   {FrameTimes.Heading}");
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
    if (only is not null && !only.Contains(level)) continue;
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
        Console.WriteLine($"{label,-34} not reached");
        failures.Add($"{label}: not reached");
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
    {
        // The autoplayer keeps playing: once the level is over it has nothing more to press. Its own garbage is
        // counted apart: it stands in for the player's hands, which a real run has no need of.
        long playerBytes = 0, steps = 0;
        void Step()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            player.BeforeFrame(momentRuntime);
            playerBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            steps++;
            momentHost.Step();
        }
        var result = Measure(label, momentRuntime, Step, () => ours.Draw(momentRuntime, screen), $"bench-level{level + 1}-minigame", []);
        Console.WriteLine($"{label,-34} {result.Bare.Absolute()}   {result.Draw.Ratios(result.Bare)}   {result.StepDraw.Ratios(result.Bare)}   " +
            string.Join(",", result.Differing));
        Console.WriteLine($"{"",-34} garbage: {Garbage(result)}; of Step + Draw, the autoplayer's input " +
            string.Create(CultureInfo.InvariantCulture, $"{(double)playerBytes / Math.Max(1, steps):0.#} B per step (its warm-up steps too)"));
    }
    TearDown(momentRuntime);
}
Console.WriteLine();
Console.WriteLine($"screenshots of each moment, ours and the replay: {Path.Combine(shots, "bench-level<N>-minigame.png")} and -replay.png");
if (failures.Count > 0)
{
    Console.Error.WriteLine();
    Console.Error.WriteLine("FAILED: the replay is not the frame we time against:");
    foreach (var line in failures) Console.Error.WriteLine("  " + line);
    return 3;
}
return 0;

// Every round: record our frame, check the replay draws the same pixels, time Draw, the replay and any extra rows
// of that still frame, then Step + Draw, which moves the game on for the next round.
Result Measure(string label, Runtime runtime, Action step, Action drawOurs, string shotName, (string Name, Action Draw)[] extra)
{
    var draw = new FrameTimes();
    var bare = new FrameTimes();
    var stepDraw = new FrameTimes();
    var extraTimes = extra.Select(e => (e.Name, Times: new FrameTimes())).ToArray();
    var differing = new List<int>();
    var summary = "";
    void Nothing() { }
    for (var i = 0; i < Warmup; i++) Frames.Timed(Nothing, drawOurs, null);
    for (var round = 0; round < Rounds; round++)
    {
        var first = round == 0;
        var (replay, diff) = ReplayCheck.Record(drawOurs,
            first ? Path.Combine(shots, shotName + ".png") : null, first ? Path.Combine(shots, shotName + "-replay.png") : null);
        using (replay)
        {
            differing.Add(diff);
            if (diff > 0)
            {
                var ours = Path.Combine(shots, $"{shotName}-round{round + 1}-ours.png");
                var again = Path.Combine(shots, $"{shotName}-round{round + 1}-replay.png");
                ReplayCheck.Record(drawOurs, ours, again).Replay.Dispose();
                failures.Add($"{label}, round {round + 1}: {diff} of {Width * Height} pixels differ ({ours}, {again})");
                Console.Error.WriteLine($"PIXELS DIFFER: {label}, round {round + 1}: {diff} pixels");
            }
            if (first) summary = replay.Summary();
            var rows = new List<(Action Draw, FrameTimes Times)> { (drawOurs, draw), (replay.Draw, bare) };
            rows.AddRange(extra.Zip(extraTimes, (e, t) => (e.Draw, t.Times)));
            foreach (var (rowDraw, times) in rows)
            {
                for (var i = 0; i < (first ? Warmup : Rewarm); i++) Frames.Timed(Nothing, rowDraw, null);
                for (var i = 0; i < perRound; i++) Frames.Timed(Nothing, rowDraw, times);
            }
        }
        for (var i = 0; i < Rewarm; i++) Frames.Timed(step, drawOurs, null);
        for (var i = 0; i < perRound; i++) Frames.Timed(step, drawOurs, stepDraw);
    }
    return new Result(draw, bare, stepDraw, extraTimes, differing, summary);
}

// The managed bytes per timed frame and the Gen0 collections while they ran: the game's draw should make none.
static string Garbage(Result r) =>
    $"our Draw {r.Draw.Garbage()}; our Step + Draw {r.StepDraw.Garbage()}; bare replay {r.Bare.Garbage()}";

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

internal sealed record Result(FrameTimes Draw, FrameTimes Bare, FrameTimes StepDraw, (string Name, FrameTimes Times)[] Extra,
    List<int> Differing, string Summary);
