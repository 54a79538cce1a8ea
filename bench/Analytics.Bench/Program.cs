using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Schoolyard.Engine;
using Schoolyard.Game;

// Prints how long the progress screen's reader takes over a full event file and the part moved aside (5 MB each,
// as the SDK keeps them), against a plain baseline that reads every line into memory and parses each whole, and
// how much memory each holds at its peak. The two are run in turn, so noise from the machine falls on both.
Log.ConsoleLevel = LogLevel.Warning;
var dir = Directory.CreateTempSubdirectory("schoolyard-analytics-bench-").FullName;
var file = Path.Combine(dir, "analytics.jsonl");
var lines = Write(file, 5 * 1024 * 1024);
File.Copy(file, file + ".1");

var ours = new List<double>();
var plain = new List<double>();
long oursPeak = 0, plainPeak = 0;
for (var run = 0; run <= 7; run++)
{
    var (t1, m1) = Time(() => AnalyticsLog.Read(file, GameConstants.TotalLevels).Levels[0].Starts);
    var (t2, m2) = Time(() => Baseline(file));
    // Run 0 warms the code up.
    if (run == 0) continue;
    ours.Add(t1);
    plain.Add(t2);
    oursPeak = Math.Max(oursPeak, m1);
    plainPeak = Math.Max(plainPeak, m2);
}
static string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
var mo = ours.Order().ElementAt(ours.Count / 2);
var mp = plain.Order().ElementAt(plain.Count / 2);
Console.WriteLine($"event file: 2 x 5 MB, {2 * lines} lines");
Console.WriteLine($"streaming reader: median {F(mo)} ms, heap grew by at most {F(oursPeak / 1048576.0)} MB (garbage not yet collected included)");
Console.WriteLine($"all lines in memory, then parsed: median {F(mp)} ms, heap grew by at most {F(plainPeak / 1048576.0)} MB");
Console.WriteLine($"time ratio (reader / baseline): {(mo / mp).ToString("F2", CultureInfo.InvariantCulture)}");
Directory.Delete(dir, true);

static (double Ms, long Held) Time(Func<int> read)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    var before = GC.GetTotalMemory(true);
    long peak = 0;
    using var watching = new CancellationTokenSource();
    var watcher = Task.Run(() =>
    {
        while (!watching.IsCancellationRequested)
        {
            peak = Math.Max(peak, GC.GetTotalMemory(false) - before);
            Thread.Sleep(1);
        }
    });
    var clock = Stopwatch.StartNew();
    _ = read();
    var ms = clock.Elapsed.TotalMilliseconds;
    watching.Cancel();
    watcher.Wait();
    return (ms, peak);
}

// The obvious way: every line of both files in memory, each parsed into a document, then counted.
static int Baseline(string file)
{
    var all = File.ReadAllLines(file + ".1").Concat(File.ReadAllLines(file)).ToList();
    var starts = 0;
    foreach (var line in all)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.TryGetProperty("event", out var e) && e.GetString() == "LevelPlay"
                && doc.RootElement.GetProperty("params").GetProperty("Level").GetString() == "1")
                starts++;
        }
        catch (JsonException) { }
    }
    return starts;
}

static int Write(string file, long bytes)
{
    var random = new Random(1);
    string[] events = ["LevelSelect", "LevelPlay", "LevelComplete", "LevelFail", "PauseBtn", "ResumeBtn"];
    using var w = new StreamWriter(file);
    long size = 0;
    var count = 0;
    while (size < bytes)
    {
        var level = random.Next(1, 10);
        var name = events[random.Next(events.Length)];
        var left = name == "LevelComplete" && level is 1 or 3 or 9
            ? string.Create(CultureInfo.InvariantCulture, $",\"TimeLeft\":\"{random.NextDouble() * 150:0.0}\"")
            : "";
        var line = $"{{\"time\":\"2026-12-20T10:00:00.000Z\",\"event\":\"{name}\",\"userId\":\"0123456789abcdef\",\"params\":{{\"userId\":\"0123456789abcdef\",\"Level\":\"{level}\"{left}}}}}";
        w.Write(line);
        w.Write('\n');
        size += line.Length + 1;
        count++;
    }
    return count;
}
