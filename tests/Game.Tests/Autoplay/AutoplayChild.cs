using System.Text.Json;

namespace Schoolyard.Game.Tests;

/// <summary>What a level played to its end left behind: the autoplayer's answer, what was saved, reported and heard.</summary>
public sealed record AutoplayOutcome(int Status, string? Verdict, int LevelsUnlocked, int Cash, List<AutoplayReport> Reports, List<string> Clips);

public sealed record AutoplayReport(string Event, string? Level);

/// <summary>
/// Whole levels take seconds each and the loop is process-wide, so the rows that only read a level's outcome play it
/// in a child process of this assembly (its own Main), all of them side by side; the child plays it exactly as the
/// tests do in process (<see cref="AutoplayTests.Play"/>) and writes down what it left behind.
/// </summary>
public static class AutoplayChild
{
    public const string Flag = "--autoplay-child";

    /// <summary>In the child: plays the level and writes its outcome as JSON to the file named.</summary>
    public static int Run(string[] args)
    {
        if (args is not [_, var level, var goal, var outcomeFile]
            || !int.TryParse(level, out var levelIndex) || !Enum.TryParse<AutoplayGoal>(goal, out var autoplayGoal))
        {
            Console.Error.WriteLine($"usage: {Flag} LEVEL-INDEX Win|Lose OUTCOME-FILE");
            return 2;
        }
        var run = AutoplayTests.Play(levelIndex, autoplayGoal);
        using var game = run.Game;
        var outcome = new AutoplayOutcome(run.Status, run.Verdict,
            game.Preferences.GetInt(GameConstants.LevelsUnlocked), game.Preferences.GetInt(GameConstants.CashKey),
            AutoplayTests.Reports(game).Select(r => new AutoplayReport(r.Event, r.Level)).ToList(),
            game.Audio.History.Select(h => h.Clip.Name).Distinct().ToList());
        File.WriteAllText(outcomeFile, JsonSerializer.Serialize(outcome));
        return 0;
    }

    /// <summary>Plays the level in a child process and returns its outcome; fails the test with the child's output if it has none.</summary>
    public static async Task<AutoplayOutcome> PlayAsync(int levelIndex, AutoplayGoal goal) =>
        JsonSerializer.Deserialize<AutoplayOutcome>(
            await ChildProcess.RunAsync($"level {levelIndex + 1} to {goal}", [Flag, levelIndex.ToString(), goal.ToString()]))!;
}

/// <summary>
/// Every level to a win and to a loss, started in child processes as soon as the class's first test runs, a few at a time
/// (<see cref="ChildProcess"/>); each row waits for its own.
/// </summary>
public sealed class AutoplayOutcomes
{
    private readonly Dictionary<(int, AutoplayGoal), Task<AutoplayOutcome>> runs = new();

    public AutoplayOutcomes()
    {
        foreach (var goal in new[] { AutoplayGoal.Win, AutoplayGoal.Lose })
            for (var level = 0; level < GameConstants.TotalLevels; level++)
            {
                var (l, g) = (level, goal);
                runs[(l, g)] = Task.Run(() => AutoplayChild.PlayAsync(l, g));
            }
    }

    public AutoplayOutcome Of(int levelIndex, AutoplayGoal goal) =>
        runs.TryGetValue((levelIndex, goal), out var run) ? run.GetAwaiter().GetResult() : AutoplayChild.PlayAsync(levelIndex, goal).GetAwaiter().GetResult();
}
