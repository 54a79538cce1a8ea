using System.Diagnostics;
using System.Globalization;
using Schoolyard.Engine;
using Schoolyard.Game;
using Schoolyard.Sdks.Analytics;

// Prints how long the gameplay scene, the disco and the forest race take to load and how fast the game simulates
// them with no window. Each is loaded afresh per run; run 0 warms the code up and is left out of the figures.
var content = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));
Log.ConsoleLevel = LogLevel.Warning;
AnalyticsClient.Configure(null);

// Runs 1..9 play each level once, started as its objective's Start would.
Report("gameplay scene", "a started level", Measure(GameConstants.Gameplay, GameConstants.TotalLevels, run => Math.Max(run - 1, 0), startLevel: true));
// The same with the corner map switched off in the settings, for what the map costs a frame.
CornerMap.Shown = false;
Report("gameplay scene, corner map off,", "a started level with the corner map off", Measure(GameConstants.Gameplay, GameConstants.TotalLevels, run => Math.Max(run - 1, 0), startLevel: true));
CornerMap.Shown = true;
// From its opening into the dance (its clock runs longer than the 31 s measured).
Report("disco scene", "the disco", Measure(GameConstants.Disco, GameConstants.TotalLevels, _ => 7, startLevel: false));
// It starts itself: the countdown, then the clock at "GO!"; nobody runs, so the timed seconds hold most of the race.
Report("forest race scene", "the forest race", Measure(GameConstants.Forest, 5, _ => 4, startLevel: false));

Figures Measure(string scene, int runs, Func<int, int> level, bool startLevel)
{
    var figures = new Figures();
    for (var run = 0; run <= runs; run++)
    {
        var host = new HeadlessHost(GameSetup.CreateServices(content), 1f / 60f);
        host.Runtime.Preferences.SetInt(GameConstants.FirstTime, 1);
        host.Runtime.Preferences.SetInt(GameConstants.CurrentLevel, level(run));
        var clock = Stopwatch.StartNew();
        if (!host.Runtime.LoadSceneNow(scene)) throw new InvalidOperationException(host.Runtime.SceneError);
        figures.Loads.Add(clock.Elapsed.TotalMilliseconds);
        if (startLevel) GameManager.Instance!.StartGame();
        host.StepSeconds(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        host.StepSeconds(30);
        figures.Speeds.Add(30 / clock.Elapsed.TotalSeconds);
        figures.Bytes.Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / (30.0 * 60.0));
        // Leave nothing behind, so the next run's singletons register afresh.
        foreach (var o in host.Runtime.Objects.Where(o => o.Transform.Parent is null).ToArray()) SceneObject.Destroy(o);
        host.Runtime.LoadSceneFromObjects("", []);
    }
    return figures;
}

void Report(string loadName, string simulated, Figures f)
{
    static string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
    var l = f.Loads.Skip(1).Order().ToList();
    var s = f.Speeds.Skip(1).Order().ToList();
    var b = f.Bytes.Skip(1).Order().ToList();
    Console.WriteLine($"{loadName} load: first {F(f.Loads[0])} ms (cold), then median {F(l[l.Count / 2])} ms, worst {F(l[^1])} ms");
    Console.WriteLine($"headless simulation of {simulated}: median {F(s[s.Count / 2])} game seconds per wall second (slowest {F(s[0])}), at a 1/60 s step");
    Console.WriteLine($"managed allocation per headless frame of {simulated}: median {F(b[b.Count / 2] / 1024)} KB (most {F(b[^1] / 1024)} KB)");
}

internal sealed class Figures
{
    public List<double> Loads { get; } = new();
    public List<double> Speeds { get; } = new();
    public List<double> Bytes { get; } = new();
}
