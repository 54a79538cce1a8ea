using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Numerics;
using Schoolyard.Bench;
using Schoolyard.Engine;
using Schoolyard.Game;
using Schoolyard.Sdks.Analytics;

// How fast the game simulates each level, the disco and the forest race with no window, and how much it allocates.
// Each scene is loaded afresh and warmed up for a few game seconds that are left out (after a first pass over all
// of them, also left out, for the compiler); then it runs in rounds, each
// followed by as many frames of an empty scene through the same loop (the baseline: what the loop itself costs),
// so noise from other work on the machine falls on both alike. The player walks a slow curve the whole time.
//
// The level 6 fight rows reach the fist fight as a player does: the autoplayer walks the course through the scripted
// input source (left out), then the fight is measured from its first frame until it is decided, with every hit and
// fall in it, and each round is a whole fight in a freshly loaded level. Their bytes are what the game's frames
// allocate (the autoplayer's own looking around is left out); their Gen0 count takes in the autoplayer's garbage.
//
//   --rounds N     measured rounds per scene (default 5)
//   --seconds S    game seconds per round (default 8)
//   --warmup S     game seconds run first and left out (default 4)
//   --passes N     unreported passes over all the scenes (chosen or not) before the measured one (default 2)
//   --only NAME    run only the scenes whose name contains NAME
//   --types        also list what the measured frames allocate, by type (sampled; it allocates on a thread of its
//                  own, so the Gen0 count is not meaningful with it)
Options options;
try { options = Options.Parse(args); }
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine($"headless bench: {e.Message}");
    Console.Error.WriteLine("options: --rounds N, --seconds S, --warmup S, --passes N, --only NAME, --types");
    Environment.Exit(2);
    return;
}
var content = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));
Log.ConsoleLevel = LogLevel.Warning;
AnalyticsClient.Configure(null);

var cases = new List<Case>();
for (var level = 0; level < GameConstants.TotalLevels; level++)
    cases.Add(new Case($"level {level + 1}", GameConstants.Gameplay, level, StartLevel: true));
// Level 1 again with the corner map switched off in the settings: what the map costs a frame.
cases.Add(new Case("level 1, no corner map", GameConstants.Gameplay, 0, StartLevel: true, CornerMap: false));
// From its opening into the dance.
cases.Add(new Case("disco", GameConstants.Disco, 7, StartLevel: false));
// It starts itself: the countdown, then the clock at "GO!".
cases.Add(new Case("forest race", GameConstants.Forest, 4, StartLevel: false));
// The fight at the end of level 6, to the bully's fall and to the player's.
cases.Add(new Case("level 6 fight, won", GameConstants.Gameplay, 5, StartLevel: true, Fight: AutoplayGoal.Win));
cases.Add(new Case("level 6 fight, lost", GameConstants.Gameplay, 5, StartLevel: true, Fight: AutoplayGoal.Lose));

using var types = options.Types ? new AllocationTypes() : null;
Console.WriteLine($"1/60 s step; {options.Warmup} game s of warm-up left out, then {options.Rounds} rounds of {options.Seconds} game s.");
Console.WriteLine("baseline: the same number of frames of an empty scene through the same loop, run after each round;");
Console.WriteLine("x baseline = a scene frame's wall time / a baseline frame's (medians of rounds).");
Console.WriteLine("game s/CPU s counts only the time the loop's thread ran (Linux), so it holds on a machine busy with other work.");
Console.WriteLine();
var chosen = cases.Where(c => options.Only is not { } only || c.Name.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
// Every scene is run first, unreported, even with --only: the runtime compiles hot code again, optimised, only a
// while after it first ran, and it waits longer while new code keeps coming (each scene brings some). Measured
// straight after its own warm-up, or after a pass over one or two scenes, a scene is timed half compiled (level 1
// alone read 7x slower, the empty baseline 15x). On a busy machine one pass is not always enough.
for (var pass = 0; pass < options.Passes; pass++)
    foreach (var c in cases) Measure(c, quiet: true);
Console.WriteLine($"{"scene",-22} {"game s/wall s",14} {"game s/CPU s",13} {"slowest",9} {"B/frame",9} {"Gen0",5} {"x baseline",11} {"baseline game s/wall s",23}");
foreach (var c in chosen)
{
    var r = Measure(c);
    static string F(double v, string format = "F0") => v.ToString(format, CultureInfo.InvariantCulture);
    Console.WriteLine($"{c.Name,-22} {F(r.Speed),14} {(double.IsNaN(r.CpuSpeed) ? "-" : F(r.CpuSpeed)),13} {F(r.Slowest),9} {F(r.BytesPerFrame, "F1"),9} {r.Gen0,5} {F(r.Ratio, "F1"),11} {F(r.BaselineSpeed),23}");
    if (types is not null) types.Print();
}

Result Measure(Case c, bool quiet = false) => c.Fight is { } goal ? MeasureFight(c, goal, quiet) : MeasureWalk(c, quiet);

HeadlessHost Load(Case c)
{
    var host = new HeadlessHost(GameSetup.CreateServices(content), 1f / 60f);
    host.Runtime.Preferences.SetInt(GameConstants.FirstTime, 1);
    host.Runtime.Preferences.SetInt(GameConstants.CurrentLevel, c.Level);
    if (!host.Runtime.LoadSceneNow(c.Scene)) throw new InvalidOperationException(host.Runtime.SceneError);
    CornerMap.Shown = c.CornerMap;
    if (c.StartLevel) GameManager.Instance!.StartGame();
    return host;
}

// Leave nothing behind, so the next scene's singletons register afresh.
static void Unload(HeadlessHost host)
{
    Runtime.Current = host.Runtime;
    foreach (var o in host.Runtime.Objects.Where(o => o.Transform.Parent is null).ToArray()) SceneObject.Destroy(o);
    host.Runtime.LoadSceneFromObjects("", []);
}

Result MeasureFight(Case c, AutoplayGoal goal, bool quiet)
{
    var empty = new HeadlessHost(GameSetup.CreateServices(content), 1f / 60f);
    empty.Runtime.LoadSceneFromObjects("", []);
    var speeds = new List<double>();
    var cpuSpeeds = new List<double>();
    var baselineSpeeds = new List<double>();
    var ratios = new List<double>();
    long bytes = 0;
    var frames = 0;
    var gen0 = 0;
    var clock = new Stopwatch();
    for (var round = 0; round < (quiet ? 1 : options.Rounds); round++)
    {
        var host = Load(c);
        var player = AutoPlayer.For(host.Input!, c.Level, goal, out var refusal) ?? throw new InvalidOperationException(refusal);
        // The course, walked by the autoplayer up to the checkpoint where the fight starts.
        int? status = null;
        bool Fighting() => FightHandler.Instance is { IsFightOn: true };
        for (var frame = 0; frame < 60 * 600 && status is null && !Fighting(); frame++)
        {
            status = player.BeforeFrame(host.Runtime);
            host.Step();
        }
        if (!Fighting()) throw new InvalidOperationException($"{c.Name}: the fight never started ({player.Verdict ?? "no verdict"})");
        var fight = FightHandler.Instance!;
        var n = 0;
        long roundBytes = 0;
        var gcs = GC.CollectionCount(0);
        if (!quiet && round == 0) types?.Start();
        clock.Reset();
        var cpu = 0.0;
        // Only the game's frames are timed and counted; what the autoplayer does before each is not the game's cost.
        while (!fight.Finished && n < 60 * 600)
        {
            if (player.BeforeFrame(host.Runtime) is { } ended) throw new InvalidOperationException($"{c.Name}: the run ended inside the fight: {player.Verdict}");
            var before = GC.GetAllocatedBytesForCurrentThread();
            var cpuBefore = CpuClock.ThreadMs() / 1e3;
            clock.Start();
            host.Step();
            clock.Stop();
            cpu += CpuClock.ThreadMs() / 1e3 - cpuBefore;
            roundBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            n++;
        }
        types?.Stop();
        if (!fight.Finished) throw new InvalidOperationException($"{c.Name}: the fight was never decided");
        gcs = GC.CollectionCount(0) - gcs;
        var scene = clock.Elapsed.TotalSeconds;
        Unload(host);
        clock.Restart();
        empty.Step(n);
        var bare = clock.Elapsed.TotalSeconds;
        var seconds = n / 60.0;
        speeds.Add(seconds / scene);
        cpuSpeeds.Add(seconds / cpu);
        baselineSpeeds.Add(seconds / bare);
        ratios.Add(scene / bare);
        bytes += roundBytes;
        frames += n;
        gen0 += gcs;
    }
    return new Result(Median(speeds), Median(cpuSpeeds), speeds.Min(), bytes / (double)frames, gen0, Median(ratios), Median(baselineSpeeds));
}

Result MeasureWalk(Case c, bool quiet)
{
    var host = Load(c);
    var input = host.Input!;
    var frames = (int)Math.Round(options.Seconds * 60);
    var frame = 0;
    void Walk(int n)
    {
        for (var i = 0; i < n; i++, frame++)
        {
            // Forward, turning one way then the other: the player, its camera and the triggers all have work.
            input.SetAxis(GamepadAxis.LeftY, 1f);
            input.SetAxis(GamepadAxis.LeftX, 0.6f * MathF.Sin(frame / 90f));
            host.Step();
        }
    }
    Walk((int)Math.Round(options.Warmup * 60));

    var empty = new HeadlessHost(GameSetup.CreateServices(content), 1f / 60f);
    empty.Runtime.LoadSceneFromObjects("", []);
    empty.Step(frames);

    var speeds = new List<double>();
    var cpuSpeeds = new List<double>();
    var baselineSpeeds = new List<double>();
    var ratios = new List<double>();
    long bytes = 0;
    if (!quiet) types?.Start();
    var gen0 = GC.CollectionCount(0);
    var clock = new Stopwatch();
    for (var round = 0; round < options.Rounds; round++)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var cpuBefore = CpuClock.ThreadMs() / 1e3;
        clock.Restart();
        Walk(frames);
        var scene = clock.Elapsed.TotalSeconds;
        var cpu = CpuClock.ThreadMs() / 1e3 - cpuBefore;
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        clock.Restart();
        empty.Step(frames);
        var bare = clock.Elapsed.TotalSeconds;
        speeds.Add(options.Seconds / scene);
        cpuSpeeds.Add(options.Seconds / cpu);
        baselineSpeeds.Add(options.Seconds / bare);
        ratios.Add(scene / bare);
    }
    gen0 = GC.CollectionCount(0) - gen0;
    types?.Stop();

    Unload(host);
    return new Result(Median(speeds), Median(cpuSpeeds), speeds.Min(), bytes / (double)(frames * options.Rounds), gen0, Median(ratios), Median(baselineSpeeds));
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

internal sealed record Case(string Name, string Scene, int Level, bool StartLevel, bool CornerMap = true, AutoplayGoal? Fight = null);

internal sealed record Result(double Speed, double CpuSpeed, double Slowest, double BytesPerFrame, int Gen0, double Ratio, double BaselineSpeed);

internal sealed record Options(int Rounds, double Seconds, double Warmup, string? Only, bool Types, int Passes)
{
    public static Options Parse(string[] args)
    {
        var o = new Options(5, 8, 4, null, false, 2);
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            o = args[i] switch
            {
                "--rounds" => o with { Rounds = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)) },
                "--seconds" => o with { Seconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--warmup" => o with { Warmup = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--only" => o with { Only = Next() },
                "--passes" => o with { Passes = Math.Max(0, int.Parse(Next(), CultureInfo.InvariantCulture)) },
                "--types" => o with { Types = true },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }
}

/// <summary>The runtime's allocation samples (one about every 100 KB allocated), counted by type while started.</summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, long> bytes = new();
    private volatile bool on;

    public void Start()
    {
        lock (bytes) bytes.Clear();
        on = true;
    }

    public void Stop() => on = false;

    public void Print()
    {
        lock (bytes)
        {
            foreach (var (type, b) in bytes.OrderByDescending(kv => kv.Value).Take(12))
                Console.WriteLine($"    {b / 1024,8} KB sampled  {type}");
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at verbose level brings the allocation samples.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || !e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var type = e.PayloadNames!.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a], CultureInfo.InvariantCulture) : 100_000;
        lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }
}
