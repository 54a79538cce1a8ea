using System.Text.Json;
using Schoolyard.Sdks.Analytics;

namespace Schoolyard.Game.Tests;

/// <summary>
/// The game in a headless host with its analytics going to a temp file. Disposing destroys every object, survivors
/// of scene loads too, so the singletons of the next test register afresh.
/// </summary>
internal sealed class GameHost : IDisposable
{
    public GameHost(IPreferenceStore? preferences = null, int width = 1280, int height = 720)
    {
        AnalyticsFile = Path.Combine(Path.GetTempPath(), $"schoolyard-analytics-{Guid.NewGuid():N}.jsonl");
        AnalyticsClient.Configure(AnalyticsFile);
        Preferences = preferences ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(GameSetup.CreateServices(Content, Preferences, Audio, screen: new ScreenInfo { Width = width, Height = height }));
    }

    public static ContentStore Content { get; } = new(Path.Combine(AppContext.BaseDirectory, "content"));

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public IPreferenceStore Preferences { get; }
    public SilentAudioDevice Audio { get; } = new();
    public string AnalyticsFile { get; }

    public void Load(string scene) => Assert.True(Runtime.LoadSceneNow(scene), Runtime.SceneError);

    /// <summary>Replaces the scene with objects made in the test and runs their first frame.</summary>
    public void Build(params SceneObject[] roots)
    {
        Runtime.LoadSceneFromObjects("Test", roots);
        Host.Step();
    }

    public List<JsonElement> AnalyticsLines() =>
        File.Exists(AnalyticsFile)
            ? File.ReadAllLines(AnalyticsFile).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : [];

    public void Dispose()
    {
        foreach (var o in Runtime.Objects.Where(o => o.Transform.Parent is null).ToArray()) SceneObject.Destroy(o);
        Runtime.LoadSceneFromObjects("", []);
        AnalyticsClient.Configure(null);
        File.Delete(AnalyticsFile);
    }
}
