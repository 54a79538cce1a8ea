using System.Diagnostics;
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
    public static async Task<AutoplayOutcome> PlayAsync(int levelIndex, AutoplayGoal goal)
    {
        var outcomeFile = Path.Combine(Path.GetTempPath(), $"schoolyard-autoplay-{Guid.NewGuid():N}.json");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { typeof(AutoplayChild).Assembly.Location, Flag, levelIndex.ToString(), goal.ToString(), outcomeFile })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        var printed = await output + await errors;
        try
        {
            Assert.True(process.ExitCode == 0 && File.Exists(outcomeFile),
                $"level {levelIndex + 1} to {goal}: the child {(limit.IsCancellationRequested ? "did not finish in 5 minutes" : $"exited with {process.ExitCode}")}:\n{printed}");
            return JsonSerializer.Deserialize<AutoplayOutcome>(File.ReadAllText(outcomeFile))!;
        }
        finally
        {
            File.Delete(outcomeFile);
        }
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}

/// <summary>
/// Every level to a win and to a loss, started in child processes as soon as the class's first test runs, a few at
/// a time; each row waits for its own.
/// </summary>
public sealed class AutoplayOutcomes
{
    private readonly Dictionary<(int, AutoplayGoal), Task<AutoplayOutcome>> runs = new();

    public AutoplayOutcomes()
    {
        var slots = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));
        foreach (var goal in new[] { AutoplayGoal.Win, AutoplayGoal.Lose })
            for (var level = 0; level < GameConstants.TotalLevels; level++)
            {
                var (l, g) = (level, goal);
                runs[(l, g)] = Task.Run(async () =>
                {
                    await slots.WaitAsync();
                    try { return await AutoplayChild.PlayAsync(l, g); }
                    finally { slots.Release(); }
                });
            }
    }

    public AutoplayOutcome Of(int levelIndex, AutoplayGoal goal) =>
        runs.TryGetValue((levelIndex, goal), out var run) ? run.GetAwaiter().GetResult() : AutoplayChild.PlayAsync(levelIndex, goal).GetAwaiter().GetResult();
}
