namespace Schoolyard.Game.Tests.Performance;

/// <summary>
/// A running level makes no garbage: once warmed up, its frames allocate nothing on the loop's thread, so a long
/// play never stops for a collection. The walkers, the camera, the interface, the timers and the path line all run.
/// </summary>
public sealed class FrameGarbageTests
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
        Assert.True(allocating.Count == 0, string.Join("\n", allocating));
    }
}
