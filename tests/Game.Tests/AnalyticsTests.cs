/*
 * Checks what PluginHandler sends to analytics by posting events and reading back the JSON lines
 * the game host's analytics file receives. Most tests build a lone handler with AddHandler, while
 * the unwritable-file test loads the splash scene and uses the handler found there. LogCapture
 * shows the start-up, debug and warning lines that go with the events.
 */
using System.Text.Json;
using Schoolyard.Sdks.Analytics;
using static Schoolyard.Game.PluginHandler;

namespace Schoolyard.Game.Tests;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Distinctive text, so finding it in the file or the log can only mean the key leaked.
    /// </summary>
    private const string Key = "k3y-sentinel-5f1c9a";

    /// <summary>A PluginHandler with its key set the way scene data sets it, created and started.</summary>
    private static PluginHandler AddHandler(GameHost game)
    {
        var obj = new SceneObject("Analytics");
        var handler = obj.AddComponent<PluginHandler>();
        // Set before Build, because Build starts the handler and the key must already be in place
        // by then.
        DataMembers.Set(DataMembers.Find(typeof(PluginHandler), "_androidApiKey")!, handler, Key);
        game.Build(obj);
        return handler;
    }

    /// <summary>
    /// Turns "Level=3,Select=7" into two parameters in that order, and an empty string into an
    /// empty array. A name outside EvenParameter or a pair without "=" throws, failing the test.
    /// </summary>
    private static Parameter[] Parse(string given) =>
        given.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .Select(kv => new Parameter { Key = Enum.Parse<EvenParameter>(kv[0]), Value = kv[1] })
            .ToArray();

    [Fact]
    public void TheSdkStartsOnceAtTheFirstEventConfiguredInOrder()
    {
        using var game = new GameHost();
        using var log = new LogCapture();
        var handler = AddHandler(game);
        // Building the handler must not start the SDK; only the first posted event does.
        Assert.False(AnalyticsClient.IsStarted);

        handler.PostEvent(GameEvent.PlayBtn);
        handler.PostEvent(GameEvent.LevelSelect, Parse("Level=1"));
        handler.PostEvent(GameEvent.HomeBtn);

        // Assert.Single fails on a second match, so this also proves that later events do not
        // start the SDK again.
        var started = Assert.Single(log.Lines, l => l.Message.StartsWith("analytics started", StringComparison.Ordinal));
        Assert.Equal("analytics started: crash reporting on, logging on, log level verbose, push messaging on", started.Message);
        Assert.Equal(3, game.AnalyticsLines().Count);
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Debug && l.Message.StartsWith("analytics event", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "userId=test-device")]
    [InlineData("Level=3,Select=7,Click=2", "userId=test-device,Level=3,Select=7,Click=2")]
    public void ParametersTravelAfterTheUserIdInTheirOrder(string? given, string? expected)
    {
        using var game = new GameHost();
        var handler = AddHandler(game);

        // Null takes the call without parameters and expects no "params" at all; an empty string
        // passes an empty array and still expects the user id inside "params".
        if (given is null) handler.PostEvent(GameEvent.LevelComplete);
        else handler.PostEvent(GameEvent.LevelComplete, Parse(given));

        var line = Assert.Single(game.AnalyticsLines());
        Assert.Equal("LevelComplete", line.GetProperty("event").GetString());
        Assert.Equal("test-device", line.GetProperty("userId").GetString());
        // EnumerateObject follows the order in the JSON text, so the joined string checks order as
        // well as content.
        var sent = line.TryGetProperty("params", out var map)
            ? string.Join(",", map.EnumerateObject().Select(p => $"{p.Name}={p.Value.GetString()}"))
            : null;
        Assert.Equal(expected, sent);
    }

    /// <summary>
    /// Pins both the number and the exact spelling of these events: renaming or reordering the enum
    /// members changes what is reported and fails here.
    /// </summary>
    [Theory]
    [InlineData(0, "GameStart")]
    [InlineData(5, "RateUSNoBtn")]
    [InlineData(14, "LevelSelect")]
    [InlineData(24, "InAppSucess")]
    [InlineData(25, "InApFail")]
    [InlineData(30, "HomeBtn")]
    public void EventsTravelUnderTheirNamesLetterForLetter(int value, string name)
    {
        using var game = new GameHost();
        AddHandler(game).PostEvent((GameEvent)value);

        Assert.Equal(name, Assert.Single(game.AnalyticsLines()).GetProperty("event").GetString());
    }

    [Fact]
    public void CrashesAreRecordedAndTheKeyAppearsNowhere()
    {
        using var game = new GameHost();
        using var log = new LogCapture();
        var handler = AddHandler(game);

        handler.PostEvent(GameEvent.GameStart);
        handler.PostEvent(GameEvent.LevelPlay, Parse("Level=2"));
        game.Runtime.ReportException("Player.Mover", new InvalidOperationException("the player fell off the map"));

        // The crash is reported last, so it is the last line, after the two events.
        var crash = game.AnalyticsLines()[^1];
        Assert.Equal(typeof(InvalidOperationException).FullName, crash.GetProperty("crash").GetString());
        Assert.Equal("Player.Mover", crash.GetProperty("where").GetString());
        Assert.DoesNotContain(Key, File.ReadAllText(game.AnalyticsFile));
        Assert.DoesNotContain(Key, log.All);
    }

    [Fact]
    public void AnUnwritableFileCostsOneLogLineAndTheGameGoesOn()
    {
        using var game = new GameHost();
        using var log = new LogCapture();
        // GetTempFileName creates a real file, so a path beneath it cannot be opened or created as
        // a folder.
        var blocker = Path.GetTempFileName();
        try
        {
            // A file where the folder should be: no event can be written.
            AnalyticsClient.Configure(Path.Combine(blocker, "analytics.jsonl"));
            game.Load(GameConstants.Splash);
            PluginHandler.Instance!.PostEvent(GameEvent.PlayBtn);

            // Exactly one warning is allowed, however many events fail to be written.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("analytics: cannot write", StringComparison.Ordinal));
            Assert.Equal(1, game.Preferences.GetInt(GameConstants.FirstTime));
            // Reaching the main menu shows that the failed writes did not stop the splash scene
            // from moving on.
            Assert.True(game.Host.StepUntil(() => game.Runtime.ActiveSceneName == GameConstants.MainMenu, maxSeconds: 4));
        }
        finally { File.Delete(blocker); }
    }
}
