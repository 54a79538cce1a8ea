namespace Schoolyard.Game.Tests;

/// <summary>
/// The autoplayer looks at the screen and presses keys every frame of a run; once it has been at a mini-game a
/// moment, those frames make no garbage either, so a long autoplay run in the window never stops for a collection.
/// Each row plays in a child process of its own, beside the tests that run in this one.
/// </summary>
[Collection(AutoplayChildProcessCollection.Name)]
public sealed class AutoplayGarbageTests(ChildProcess.Runs<AutoplayGarbageTests> children) : IClassFixture<ChildProcess.Runs<AutoplayGarbageTests>>
{
    /// <summary>Game seconds of the mini-game left out first: its first looks meet things for the first time.</summary>
    private const double Settle = 1;

    /// <summary>Steps the runtime's late optimising compile of hot code may touch, and what it may make in one.</summary>
    private const int RuntimeCompiles = 2;
    private const long RuntimeCompileBytes = 8 * 1024;

    [Theory]
    [InlineData(1, AutoplayGoal.Win)]  // the exam: the teacher, its buttons, the lit points, key and click by turns
    [InlineData(3, AutoplayGoal.Lose)] // colouring: the swatches, the key plates, pixels under each part
    [InlineData(6, AutoplayGoal.Win)]  // the sling: panes projected to the screen, an arrow key every frame
    [InlineData(6, AutoplayGoal.Lose)] // the sling aimed at the sand, thrown by its key
    [InlineData(4, AutoplayGoal.Win)]  // the forest race, in its own scene: the lit coin, the runner
    [InlineData(7, AutoplayGoal.Win)]  // the dance-off, in the disco: its button and the stamina bar
    [InChild(nameof(PlayTwiceAndMeasure))]
    public void A_warmed_up_autoplayer_step_allocates_nothing(int levelIndex, AutoplayGoal goal) =>
        children.Of(nameof(PlayTwiceAndMeasure), levelIndex, goal);

    internal static void PlayTwiceAndMeasure(int levelIndex, AutoplayGoal goal)
    {
        // Played once first, then again in the same game: what runs for the first time (a look only made near the
        // end, the code behind it, the physics world's query lists growing to the most outlines under one pixel) sets
        // itself up once, which is warming up too.
        using var game = new GameHost();
        Play(game, levelIndex, goal);
        var (measured, allocating) = Play(game, levelIndex, goal);
        // Enough frames of play to have looked, pressed, clicked and aimed many times over.
        Assert.True(measured >= 60, $"only {measured} frames of the mini-game were measured");
        // On a busy machine the runtime may compile hot code again, optimised, late enough to land in the measured
        // frames: a step or two, a few KB in whatever look runs then (never with tiered compilation off). Garbage
        // of the autoplayer's own comes every frame or every press, so more than that is its fault.
        var bytes = allocating.Select(a => a.Bytes).ToList();
        Assert.True(bytes.Count <= RuntimeCompiles && bytes.All(b => b <= RuntimeCompileBytes),
            $"{bytes.Count} of {measured} steps allocated:\n{string.Join("\n", allocating.Take(20).Select(a => $"frame {a.Frame}: {a.Bytes} B"))}");
    }

    /// <summary>
    /// Plays the level from the splash until its result panel is up, and lists the autoplayer's steps that allocated
    /// from a moment after its mini-game came on screen.
    /// </summary>
    private static (int Measured, List<(int Frame, long Bytes)> Allocating) Play(GameHost game, int levelIndex, AutoplayGoal goal)
    {
        var autoplayer = AutoPlayer.For(game.Host.Input!, levelIndex, goal, out var refusal);
        Assert.True(autoplayer is not null, refusal);
        LevelLaunch.Request(levelIndex);
        game.Load(GameConstants.Splash);

        double? onScreenSince = null;
        var measured = 0;
        var allocating = new List<(int Frame, long Bytes)>();
        for (var frame = 0; frame < 60 * 300 && !ResultUp(); frame++)
        {
            var warm = onScreenSince is { } since && game.Runtime.Time.Time - since >= Settle;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var status = autoplayer!.BeforeFrame(game.Runtime);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(status is null, autoplayer.Verdict);
            if (warm)
            {
                measured++;
                if (bytes > 0) allocating.Add((frame, bytes));
            }
            game.Host.Step();
            DrawnShapes(game.Runtime);
            if (autoplayer.MiniGameOnScreen) onScreenSince ??= game.Runtime.Time.Time;
        }
        Assert.True(ResultUp(), "the level did not end");
        // The result panel stops the clock; the way back to the menu starts it again.
        GameTime.TimeScale = 1f;
        return (measured, allocating);
    }

    /// <summary>
    /// A result panel is up: the autoplayer says so in the log (a line, so a string) and the run is over. Measured
    /// up to there.
    /// </summary>
    private static bool ResultUp() =>
        (UIHandler.Instance.IsAlive() && (UIHandler.Instance.LevelComplete.ActiveInHierarchy || UIHandler.Instance.LevelFailed.ActiveInHierarchy))
        || (RaceHandler.Instance.IsAlive() && (RaceHandler.Instance.LevelCompletePanel.ActiveInHierarchy || RaceHandler.Instance.LevelFailPanel.ActiveInHierarchy))
        || (DiscoHandler.Instance.IsAlive() && (DiscoHandler.Instance.LevelComplete.ActiveInHierarchy || DiscoHandler.Instance.LevelFailed.ActiveInHierarchy));

    /// <summary>
    /// What the window's draw does after each frame to the flat pictures: each shown sprite's shape is cut once, when
    /// first drawn. Headless, nothing draws, so the autoplayer's first look at a swatch would be the one to cut it.
    /// </summary>
    private static void DrawnShapes(Runtime runtime)
    {
        foreach (var sprite in runtime.FindObjectsOfType<SpriteRenderer>())
            if (sprite.IsActiveAndEnabled) _ = sprite.Triangles;
    }
}
