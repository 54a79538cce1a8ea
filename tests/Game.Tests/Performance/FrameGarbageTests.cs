using System.Text.Json;

namespace Schoolyard.Game.Tests.Performance;

/// <summary>
/// A running level makes no garbage: once warmed up, its frames allocate nothing on the loop's thread, so a long
/// play never stops for a collection. The walkers, the camera, the interface, the timers and the path line all run.
/// Each scene is measured in a child process of its own (<see cref="FrameGarbageRuns"/>), beside the other tests.
/// </summary>
[Collection(FrameChildProcessCollection.Name)]
public sealed class FrameGarbageTests(FrameGarbageRuns runs) : IClassFixture<FrameGarbageRuns>
{
    public static TheoryData<string, int, bool> Scenes()
    {
        var data = new TheoryData<string, int, bool>();
        for (var level = 0; level < GameConstants.TotalLevels; level++) data.Add(GameConstants.Gameplay, level, true);
        data.Add(GameConstants.Disco, 7, false);
        data.Add(GameConstants.Forest, 4, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Steady_frames_allocate_nothing(string scene, int level, bool startLevel)
    {
        var allocating = runs.Of(scene, level, startLevel);
        Assert.True(allocating.Count == 0, string.Join("\n", allocating));
    }

    /// <summary>In the child: the frames of the scene that allocated, and how much.</summary>
    public static List<string> Measure(string scene, int level, bool startLevel)
    {
        using var game = new GameHost();
        game.Preferences.SetInt(GameConstants.FirstTime, 1);
        game.Preferences.SetInt(GameConstants.CurrentLevel, level);
        game.Load(scene);
        if (startLevel) GameManager.Instance!.StartGame();
        // Past the first minute: the ad networks answer the full-screen requests of it with a no-fill and ask again
        // every few seconds, a message each time; and the forest race has run out by then.
        game.Host.StepSeconds(65);

        var allocating = new List<string>();
        for (var frame = 0; frame < 600; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) allocating.Add($"frame {frame}: {bytes} B");
        }
        return allocating;
    }
}

/// <summary>The frame measurements of every scene, started in child processes as soon as the class's first test runs; each row waits for its own.</summary>
public sealed class FrameGarbageRuns
{
    public const string Flag = "--frame-garbage-child";

    private readonly Dictionary<(string, int, bool), Task<List<string>>> runs = new();

    public FrameGarbageRuns()
    {
        foreach (var row in FrameGarbageTests.Scenes())
        {
            var (scene, level, startLevel) = ((string)row[0], (int)row[1], (bool)row[2]);
            runs[(scene, level, startLevel)] = Task.Run(() => MeasureAsync(scene, level, startLevel));
        }
    }

    public List<string> Of(string scene, int level, bool startLevel) =>
        (runs.TryGetValue((scene, level, startLevel), out var run) ? run : MeasureAsync(scene, level, startLevel)).GetAwaiter().GetResult();

    private static async Task<List<string>> MeasureAsync(string scene, int level, bool startLevel) =>
        JsonSerializer.Deserialize<List<string>>(
            await ChildProcess.RunAsync($"{scene} at level {level + 1}", [Flag, scene, level.ToString(), startLevel.ToString()]))!;

    /// <summary>In the child: measures the scene and writes the frames that allocated as JSON to the file named.</summary>
    public static int Run(string[] args)
    {
        if (args is not [_, var scene, var level, var startLevel, var resultFile]
            || !int.TryParse(level, out var levelIndex) || !bool.TryParse(startLevel, out var start))
        {
            Console.Error.WriteLine($"usage: {Flag} SCENE LEVEL-INDEX START-LEVEL RESULT-FILE");
            return 2;
        }
        File.WriteAllText(resultFile, JsonSerializer.Serialize(FrameGarbageTests.Measure(scene, levelIndex, start)));
        return 0;
    }
}
