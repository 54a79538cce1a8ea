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
}
