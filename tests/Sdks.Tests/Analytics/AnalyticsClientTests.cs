/*
 * Checks what the analytics client writes to its event file, one JSON object a line, by reading
 * the file back after logging events or running a loop whose component throws. The client is
 * static, so each test points it at its own file with Configure before building it, and Dispose
 * clears that path again. Crash lines come by a longer path: a component throws in OnUpdate, and
 * the reporting attached to the host's runtime records it.
 */
using System.Text.Json;
using Schoolyard.Sdks.Analytics;

namespace Schoolyard.Sdks.Tests.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// The file sits in a directory of its own, so a test can count the files in it and Dispose can
    /// remove them together.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), $"schoolyard-sdk-analytics-{Guid.NewGuid():N}", "events.jsonl");

    public void Dispose()
    {
        AnalyticsClient.Configure(null);
        // Delete throws when the directory is missing, and no test creates it directly, so a test
        // in which the client made none fails here.
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }

    /// <summary>What the SDK says became of each event, which the game drops but an app may act on.</summary>
    [Fact]
    public void An_event_is_kept_only_once_the_sdk_is_built_and_only_where_a_file_is_set()
    {
        AnalyticsClient.Configure(file);
        AnalyticsClient.SetUserId("player-1");
        Assert.Equal(AnalyticsRecordStatus.NotStarted, AnalyticsClient.LogEvent("TooEarly"));

        new AnalyticsBuilder().WithLogEnabled(false).Build("key");
        var parameters = new OrderedDictionary<string, string> { ["Select"] = "2", ["Level"] = "1" };
        Assert.Equal(AnalyticsRecordStatus.Recorded, AnalyticsClient.LogEvent("LevelPlay", parameters));

        // Single also proves that the early event was dropped, not held back and written after the
        // build.
        var line = JsonDocument.Parse(Assert.Single(File.ReadAllLines(file))).RootElement;
        Assert.Equal(("LevelPlay", "player-1"), (line.GetProperty("event").GetString(), line.GetProperty("userId").GetString()));
        // Select before Level is the order of insertion, not of the alphabet, so sorted parameters
        // would fail.
        Assert.Equal(["Select", "Level"], line.GetProperty("params").EnumerateObject().Select(p => p.Name));

        AnalyticsClient.Configure(null);
        new AnalyticsBuilder().Build("key");
        Assert.Equal(AnalyticsRecordStatus.NotStored, AnalyticsClient.LogEvent("Nowhere"));
    }

    private sealed class Failing : Component
    {
        public override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_crash_that_comes_every_frame_is_written_once_then_counted_once_a_minute()
    {
        AnalyticsClient.Configure(file);
        // At 0.1 s a frame, 1250 frames make 125 s: one full line at the first crash, then a count
        // after about 60 s and 120 s, three lines in all. Each count covers about 600 frames, and
        // the last 5 s stay unwritten.
        var host = new HeadlessHost(new RuntimeServices(), fixedDelta: 0.1f);
        AnalyticsClient.AttachCrashReporting(host.Runtime);
        new AnalyticsBuilder().WithCrashReporting(true).Build("key");
        var bad = new SceneObject("Bad");
        bad.AddComponent(new Failing());
        host.Runtime.AddObject(bad);
        var console = Log.ToConsole;
        // The switch is process-wide, so it is put back even when a step throws.
        Log.ToConsole = false;
        try { host.Step(1250); }
        finally { Log.ToConsole = console; }

        var crashes = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(3, crashes.Count);
        Assert.All(crashes, c => Assert.Equal(("Bad.Failing", "boom"), (c.GetProperty("where").GetString(), c.GetProperty("message").GetString())));
        Assert.True(crashes[0].TryGetProperty("stack", out _));
        Assert.False(crashes[0].TryGetProperty("repeats", out _));
        Assert.All(crashes[1..], c =>
        {
            Assert.False(c.TryGetProperty("stack", out _));
            Assert.InRange(c.GetProperty("repeats").GetInt64(), 590, 610);
        });
    }

    [Fact]
    public void The_event_file_is_moved_aside_at_its_cap_keeping_one_old_file()
    {
        // The cap is static too, so the finally restores it for later tests.
        var cap = AnalyticsClient.MaxFileBytes;
        try
        {
            AnalyticsClient.MaxFileBytes = 2_000;
            AnalyticsClient.Configure(file);
            new AnalyticsBuilder().Build("key");
            for (var i = 0; i < 200; i++) AnalyticsClient.LogEvent($"Event{i:000}");

            Assert.InRange(new FileInfo(file).Length, 1, 2_000);
            // At least 1,900 bytes means the file was moved only when nearly full, which needs
            // event lines of about 100 bytes or less.
            Assert.InRange(new FileInfo(file + ".1").Length, 1_900, 2_000);
            Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(file)!).Length);
            var kept = File.ReadLines(file + ".1").Concat(File.ReadLines(file)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
            // The old file is read first, so the names must run without a gap up to Event199: with
            // 30 kept, Event170 to Event199.
            Assert.Equal(Enumerable.Range(200 - kept.Count, kept.Count).Select(i => $"Event{i:000}"), kept);
        }
        finally { AnalyticsClient.MaxFileBytes = cap; }
    }

    /// <summary>
    /// A crash line says what went wrong and where in the game, but carries neither the build machine's file paths
    /// nor the framework's insides: the frames are the game's own methods by name.
    /// </summary>
    [Fact]
    public void A_crash_line_keeps_the_error_type_and_the_games_own_methods_without_file_paths()
    {
        AnalyticsClient.Configure(file);
        var host = new HeadlessHost(new RuntimeServices());
        AnalyticsClient.AttachCrashReporting(host.Runtime);
        new AnalyticsBuilder().WithLogEnabled(false).WithCrashReporting(true).Build("key");
        var obj = new SceneObject("Scoreboard");
        obj.AddComponent<Scoreboard>();
        host.Runtime.AddObject(obj);
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        try { host.Step(); }
        finally { Log.ToConsole = toConsole; }

        var crash = JsonDocument.Parse(Assert.Single(File.ReadAllLines(file))).RootElement;
        Assert.Equal(typeof(FormatException).FullName, crash.GetProperty("crash").GetString());
        var frames = crash.GetProperty("stack").GetString()!.Split('\n');
        // Innermost frame first: ReadScore called the parser that threw, and OnUpdate called
        // ReadScore. The parser's own frames, which lie above both, must be gone.
        Assert.Equal(
            [$"{typeof(Scoreboard).FullName}.{nameof(Scoreboard.ReadScore)}", $"{typeof(Scoreboard).FullName}.{nameof(Scoreboard.OnUpdate)}"],
            frames.Take(2));
        Assert.All(frames, f => Assert.StartsWith("Schoolyard.", f));
        Assert.DoesNotContain(".cs", crash.GetRawText());
        Assert.DoesNotContain(Path.DirectorySeparatorChar.ToString(), crash.GetProperty("stack").GetString());
    }

    /// <summary>
    /// ReadScore is kept from being inlined because the test expects it as a stack frame separate
    /// from OnUpdate.
    /// </summary>
    private sealed class Scoreboard : Component
    {
        public override void OnUpdate() => ReadScore("lots");

        // The error starts in the framework, below the game's own frames.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        public static int ReadScore(string text) => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    }
}
