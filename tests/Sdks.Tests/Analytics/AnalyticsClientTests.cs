using System.Text.Json;
using Schoolyard.Sdks.Analytics;

namespace Schoolyard.Sdks.Tests.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), $"schoolyard-sdk-analytics-{Guid.NewGuid():N}", "events.jsonl");

    public void Dispose()
    {
        AnalyticsClient.Configure(null);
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

        var line = JsonDocument.Parse(Assert.Single(File.ReadAllLines(file))).RootElement;
        Assert.Equal(("LevelPlay", "player-1"), (line.GetProperty("event").GetString(), line.GetProperty("userId").GetString()));
        Assert.Equal(["Select", "Level"], line.GetProperty("params").EnumerateObject().Select(p => p.Name));

        AnalyticsClient.Configure(null);
        new AnalyticsBuilder().Build("key");
        Assert.Equal(AnalyticsRecordStatus.NotStored, AnalyticsClient.LogEvent("Nowhere"));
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
        Assert.Equal(
            [$"{typeof(Scoreboard).FullName}.{nameof(Scoreboard.ReadScore)}", $"{typeof(Scoreboard).FullName}.{nameof(Scoreboard.OnUpdate)}"],
            frames.Take(2));
        Assert.All(frames, f => Assert.StartsWith("Schoolyard.", f));
        Assert.DoesNotContain(".cs", crash.GetRawText());
        Assert.DoesNotContain(Path.DirectorySeparatorChar.ToString(), crash.GetProperty("stack").GetString());
    }

    private sealed class Scoreboard : Component
    {
        public override void OnUpdate() => ReadScore("lots");

        // The error starts in the framework, below the game's own frames.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        public static int ReadScore(string text) => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    }
}
