using System.Diagnostics;
using System.Globalization;
using Schoolyard.Engine;
using Schoolyard.Game;
using Schoolyard.Sdks.Analytics;

// Prints how long the gameplay scene, the disco and the forest race take to load and how fast the game simulates
// them with no window.
var content = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));
Log.ConsoleLevel = LogLevel.Warning;
AnalyticsClient.Configure(null);
var loads = new List<double>();
var speeds = new List<double>();
var bytesPerFrame = new List<double>();
// Run 0 warms the code up and is left out; runs 1..9 play each level once.
for (var run = 0; run <= GameConstants.TotalLevels; run++)
{
    var host = new HeadlessHost(GameSetup.CreateServices(content), 1f / 60f);
    host.Runtime.Preferences.SetInt(GameConstants.FirstTime, 1);
    host.Runtime.Preferences.SetInt(GameConstants.CurrentLevel, Math.Max(run - 1, 0));
    var clock = Stopwatch.StartNew();
    if (!host.Runtime.LoadSceneNow(GameConstants.Gameplay)) throw new InvalidOperationException(host.Runtime.SceneError);
    loads.Add(clock.Elapsed.TotalMilliseconds);
    GameManager.Instance!.StartGame();
    host.StepSeconds(1);
    var allocated = GC.GetAllocatedBytesForCurrentThread();
    clock.Restart();
    host.StepSeconds(30);
    speeds.Add(30 / clock.Elapsed.TotalSeconds);
    bytesPerFrame.Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / (30.0 * 60.0));
    // Leave nothing behind, so the next run's singletons register afresh.
    foreach (var o in host.Runtime.Objects.Where(o => o.Transform.Parent is null).ToArray()) SceneObject.Destroy(o);
    host.Runtime.LoadSceneFromObjects("", []);
}
// The disco, a scene of its own, the same way: run 0 warms up, runs 1..9 load it afresh and simulate it from its
// opening into the dance (its clock runs longer than the 31 s measured).
var discoLoads = new List<double>();
var discoSpeeds = new List<double>();
var discoBytes = new List<double>();
for (var run = 0; run <= GameConstants.TotalLevels; run++)
{
    var host = new HeadlessHost(GameSetup.CreateServices(content), 1f / 60f);
    host.Runtime.Preferences.SetInt(GameConstants.FirstTime, 1);
    host.Runtime.Preferences.SetInt(GameConstants.CurrentLevel, 7);
    var clock = Stopwatch.StartNew();
    if (!host.Runtime.LoadSceneNow(GameConstants.Disco)) throw new InvalidOperationException(host.Runtime.SceneError);
    discoLoads.Add(clock.Elapsed.TotalMilliseconds);
    host.StepSeconds(1);
    var allocated = GC.GetAllocatedBytesForCurrentThread();
    clock.Restart();
    host.StepSeconds(30);
    discoSpeeds.Add(30 / clock.Elapsed.TotalSeconds);
    discoBytes.Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / (30.0 * 60.0));
    foreach (var o in host.Runtime.Objects.Where(o => o.Transform.Parent is null).ToArray()) SceneObject.Destroy(o);
    host.Runtime.LoadSceneFromObjects("", []);
}
string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
var l = loads.Skip(1).Order().ToList();
var s = speeds.Skip(1).Order().ToList();
var b = bytesPerFrame.Skip(1).Order().ToList();
Console.WriteLine($"gameplay scene load: first {F(loads[0])} ms (cold), then median {F(l[l.Count / 2])} ms, worst {F(l[^1])} ms");
Console.WriteLine($"headless simulation of a started level: median {F(s[s.Count / 2])} game seconds per wall second (slowest {F(s[0])}), at a 1/60 s step");
Console.WriteLine($"managed allocation per headless frame of a started level: median {F(b[b.Count / 2] / 1024)} KB (most {F(b[^1] / 1024)} KB)");
var dl = discoLoads.Skip(1).Order().ToList();
var ds = discoSpeeds.Skip(1).Order().ToList();
var db = discoBytes.Skip(1).Order().ToList();
Console.WriteLine($"disco scene load: first {F(discoLoads[0])} ms (cold), then median {F(dl[dl.Count / 2])} ms, worst {F(dl[^1])} ms");
Console.WriteLine($"headless simulation of the disco: median {F(ds[ds.Count / 2])} game seconds per wall second (slowest {F(ds[0])}), at a 1/60 s step");
Console.WriteLine($"managed allocation per headless frame of the disco: median {F(db[db.Count / 2] / 1024)} KB (most {F(db[^1] / 1024)} KB)");

// The forest race's scene, measured the same way. It starts itself: its countdown from its first second, the clock at
// "GO!"; nobody runs, so the 30 timed seconds hold the countdown's end and most of the race.
var forestLoads = new List<double>();
var forestSpeeds = new List<double>();
var forestBytes = new List<double>();
for (var run = 0; run <= 5; run++)
{
    var host = new HeadlessHost(GameSetup.CreateServices(content), 1f / 60f);
    host.Runtime.Preferences.SetInt(GameConstants.FirstTime, 1);
    host.Runtime.Preferences.SetInt(GameConstants.CurrentLevel, 4);
    var clock = Stopwatch.StartNew();
    if (!host.Runtime.LoadSceneNow(GameConstants.Forest)) throw new InvalidOperationException(host.Runtime.SceneError);
    forestLoads.Add(clock.Elapsed.TotalMilliseconds);
    host.StepSeconds(1);
    var allocated = GC.GetAllocatedBytesForCurrentThread();
    clock.Restart();
    host.StepSeconds(30);
    forestSpeeds.Add(30 / clock.Elapsed.TotalSeconds);
    forestBytes.Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / (30.0 * 60.0));
    foreach (var o in host.Runtime.Objects.Where(o => o.Transform.Parent is null).ToArray()) SceneObject.Destroy(o);
    host.Runtime.LoadSceneFromObjects("", []);
}
var fl = forestLoads.Skip(1).Order().ToList();
var fs = forestSpeeds.Skip(1).Order().ToList();
var fb = forestBytes.Skip(1).Order().ToList();
Console.WriteLine($"forest race scene load: first {F(forestLoads[0])} ms, then median {F(fl[fl.Count / 2])} ms, worst {F(fl[^1])} ms");
Console.WriteLine($"headless simulation of the forest race: median {F(fs[fs.Count / 2])} game seconds per wall second (slowest {F(fs[0])}), at a 1/60 s step");
Console.WriteLine($"managed allocation per headless frame of the forest race: median {F(fb[fb.Count / 2] / 1024)} KB (most {F(fb[^1] / 1024)} KB)");
