using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

// Launch benchmark. Each row is a separate process, run interleaved with the others over several rounds, and
// reported as a median and as a ratio to its bare raylib row:
//   launch: a bare raylib window to its first frame, against the game's launch to its first frame (after an earlier
//           run in the same user folder, and the first in a new one);
//   first gameplay frame: from the menu choosing a level to the gameplay scene's first frame (load included);
//   CPU: the process's CPU time per frame (all threads) in the gameplay scene, anti-aliasing off and on, against a
//        bare window drawing a full-window fill and a line of text under the same hint.
// The gameplay frames are the autoplayer walking level 1 from its start, after 30 frames to settle.
// Run it under a display, e.g. xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Startup.Bench [rounds]
var inv = CultureInfo.InvariantCulture;
if (args.Length > 0 && args[0] == "bare-child") return BareChild(args.Contains("--msaa"), Seconds(args));

var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
var game = FindGame();
var self = Environment.ProcessPath!;
// Started as "dotnet Startup.Bench.dll", the process is the dotnet host: the bare rows then start the host with the
// bench's assembly, or they would ask the host itself to run "bare-child" and get no window.
string[] Bare(params string[] args) =>
    Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
        ? [typeof(Program).Assembly.Location, .. args]
        : args;
var scratch = Path.Combine(Path.GetTempPath(), $"startup-bench-{Environment.ProcessId}");
Console.WriteLine($"game: {game}; {rounds} rounds");

var rows = new Dictionary<string, List<double>>();
void Add(string row, double? value)
{
    if (value is null) return;
    if (!rows.TryGetValue(row, out var list)) rows[row] = list = new List<double>();
    list.Add(value.Value);
}

var gameplayFrame = new Regex(@"first frame of Gameplay drawn: (\d+) ms");
var gameplayLoad = new Regex(@"scene loaded: Gameplay \(\d+ objects, (?:built and started|built ahead, started) in (\d+) ms\)");
var cpu = new Regex(@"process CPU ([\d.]+) ms per frame");

// A launch that ends normally leaves the list of what it compiled for the next one; the timed launches are stopped at
// their first frame and leave none, so one whole run comes first, as a player's earlier game would.
Run(game, ["--scene", "Splash", "--seconds", "1"], Env("launch"), null);
for (var round = 0; round < rounds; round++)
{
    Add("bare window to first frame", WallToLine(self, Bare("bare-child"), "first frame drawn", null, out _));
    Add("game launch to first frame", WallToLine(game, ["--scene", "Splash", "--seconds", "0.1"], "first frame drawn", Env("launch"), out _));
    Add("game launch, first in a new user folder", WallToLine(game, ["--scene", "Splash", "--seconds", "0.1"], "first frame drawn", Env($"new-{round}"), out _));
    Add("bare window (MSAA hint) to first frame", WallToLine(self, Bare("bare-child", "--msaa"), "first frame drawn", null, out _));
    // What Auto used to mean everywhere: the hint given on software GL too.
    var launchOn = new Dictionary<string, string>(Env("launch")) { ["SCHOOLYARD_ANTIALIAS"] = "on" };
    Add("game launch, AA on, to first frame", WallToLine(game, ["--scene", "Splash", "--seconds", "0.1"], "first frame drawn", launchOn, out _));
    var gameplayOut = Run(game, ["--level", "1", "--seconds", "14"], Env("gameplay"), "first frame of Gameplay drawn");
    Add("menu to first gameplay frame", Match(gameplayFrame, gameplayOut));
    Add("  of which the gameplay scene's load", Match(gameplayLoad, gameplayOut));
    foreach (var aa in (string[])["off", "on"])
    {
        var env = new Dictionary<string, string>(Env("cpu")) { ["SCHOOLYARD_ANTIALIAS"] = aa, ["SCHOOLYARD_WINDOW"] = "1280x720" };
        Add($"bare CPU per frame, MSAA {aa}", Match(cpu, Run(self, aa == "on" ? Bare("bare-child", "--msaa", "--seconds", "3") : Bare("bare-child", "--seconds", "3"), null, null)));
        // Walking the first level as the autoplayer plays it: the town, the player, the path line and the HUD.
        Add($"game CPU per gameplay frame, AA {aa}", Match(cpu, Run(game, ["--level", "1", "--autoplay", "win", "--seconds", "9"], env, null)));
    }
    Console.Error.Write($"round {round + 1}/{rounds} done\r");
}
Console.Error.WriteLine();
try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }

Print("launch", "bare window to first frame", "game launch to first frame", "game launch, first in a new user folder", "bare window (MSAA hint) to first frame", "game launch, AA on, to first frame");
Print("first gameplay frame (against the bare launch)", "bare window to first frame", "menu to first gameplay frame", "  of which the gameplay scene's load");
Print("CPU, MSAA off", "bare CPU per frame, MSAA off", "game CPU per gameplay frame, AA off");
Print("CPU, MSAA on", "bare CPU per frame, MSAA on", "game CPU per gameplay frame, AA on");
return 0;

void Print(string title, string bare, params string[] others)
{
    Console.WriteLine($"-- {title}");
    if (!rows.TryGetValue(bare, out var b) || b.Count == 0) { Console.WriteLine($"   {bare}: no result"); return; }
    var baseline = Median(b);
    Console.WriteLine(string.Create(inv, $"   {bare,-44} {baseline,8:F1} ms   1.00x  (n={b.Count})"));
    foreach (var o in others)
    {
        if (!rows.TryGetValue(o, out var v) || v.Count == 0) { Console.WriteLine($"   {o}: no result"); continue; }
        var m = Median(v);
        Console.WriteLine(string.Create(inv, $"   {o,-44} {m,8:F1} ms  {m / baseline,5:F2}x  (n={v.Count}, min {v.Min():F0}, max {v.Max():F0})"));
    }
}

static double Median(List<double> v)
{
    var s = v.Order().ToArray();
    return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
}

Dictionary<string, string> Env(string kind) => new()
{
    ["SCHOOLYARD_USER_DIR"] = Path.Combine(scratch, kind),
    ["SCHOOLYARD_DEBUG_OVERLAY"] = "0",
};

static double? Match(Regex re, string? output) =>
    output is not null && re.Match(output) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

// The launch as the parent sees it: from starting the process to the line that says the frame is up.
static double? WallToLine(string exe, string[] arguments, string line, Dictionary<string, string>? env, out string output)
{
    var clock = Stopwatch.StartNew();
    double? at = null;
    output = RunCore(exe, arguments, env, text =>
    {
        if (at is null && text.Contains(line, StringComparison.Ordinal)) at = clock.Elapsed.TotalMilliseconds;
    }, line);
    return at;
}

static string Run(string exe, string[] arguments, Dictionary<string, string>? env, string? stopAt) =>
    RunCore(exe, arguments, env, _ => { }, stopAt);

static string RunCore(string exe, string[] arguments, Dictionary<string, string>? env, Action<string> onLine, string? stopAt)
{
    var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in arguments) start.ArgumentList.Add(a);
    if (env is not null) foreach (var (k, v) in env) start.Environment[k] = v;
    using var p = Process.Start(start)!;
    var output = new System.Text.StringBuilder();
    var done = new ManualResetEventSlim();
    p.OutputDataReceived += (_, e) =>
    {
        if (e.Data is null) return;
        lock (output) output.AppendLine(e.Data);
        onLine(e.Data);
        if (stopAt is not null && e.Data.Contains(stopAt, StringComparison.Ordinal)) done.Set();
    };
    p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
    p.BeginOutputReadLine();
    p.BeginErrorReadLine();
    var limit = TimeSpan.FromSeconds(40);
    if (stopAt is not null)
    {
        // The line seen is the result; the rest of the run is not needed.
        if (done.Wait(limit) && !p.HasExited) { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }
    }
    if (!p.WaitForExit(limit)) { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }
    p.WaitForExit();
    lock (output) return output.ToString();
}

static string FindGame()
{
    // The game built in the same configuration as this bench, beside it in the source tree.
    var here = AppContext.BaseDirectory;
    var config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
    var dir = new DirectoryInfo(here);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Schoolyard.slnx"))) dir = dir.Parent;
    if (dir is null) throw new InvalidOperationException("run the bench from the source tree");
    var bin = Path.Combine(dir.FullName, "src", "Schoolyard", "bin", config, "net10.0");
    var exe = Path.Combine(bin, OperatingSystem.IsWindows() ? "Schoolyard.exe" : "Schoolyard");
    return File.Exists(exe) ? exe : throw new InvalidOperationException($"the game is not built at {exe}");
}

static double Seconds(string[] args)
{
    var i = Array.IndexOf(args, "--seconds");
    return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : 0;
}

// A bare raylib window: the least any window of ours could cost. With seconds it keeps drawing a full-window fill
// and a line of text at 60 fps and reports its CPU per frame after the same settling as the game's.
static int BareChild(bool msaa, double seconds)
{
    Rl.SetTraceLogLevel(TraceLogLevel.Warning);
    Rl.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
    Rl.InitWindow(seconds > 0 ? 1280 : 1152, seconds > 0 ? 720 : 648, "bare");
    Rl.SetTargetFPS(60);
    var frames = 0;
    TimeSpan cpuMark = default;
    var clock = Stopwatch.StartNew();
    do
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(new Color(120, 180, 230, 255));
        Rl.DrawRectangle(0, 360, 1280, 360, new Color(80, 160, 80, 255));
        Rl.DrawText("bare window", 20, 20, 40, Color.White);
        Rl.EndDrawing();
        frames++;
        if (frames == 1)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started"));
        if (frames == 30) cpuMark = Process.GetCurrentProcess().TotalProcessorTime;
    } while (clock.Elapsed.TotalSeconds < seconds);
    if (frames > 30)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"process CPU {(Process.GetCurrentProcess().TotalProcessorTime - cpuMark).TotalMilliseconds / (frames - 30):F1} ms per frame"));
    Rl.CloseWindow();
    return 0;
}
