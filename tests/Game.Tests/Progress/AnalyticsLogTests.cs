/*
 * Checks AnalyticsLog.Read against a fixture, against lines built by the Event helper and against
 * files the game writes when a level is won. Read yields a summary with figures for each level and
 * counts of the lines it could not use. Levels are numbered from 1 in the file, but the summary's
 * list and the CurrentLevel preference count from 0, so level 2 is Levels[1]. A last test compares
 * the level names with the scene's own table.
 */
using System.Text;
using System.Text.Json;

namespace Schoolyard.Game.Tests;

/// <summary>Reading the event file back: the figures of a fixture written after play and a crash, and bad input.</summary>
public sealed class AnalyticsLogTests
{
    public static string FixturePath => Path.Combine(AppContext.BaseDirectory, "Fixtures", "analytics.jsonl");

    /// <summary>
    /// Gathers the figures into one tuple, so a single assertion compares them together and a
    /// failure shows them side by side.
    /// </summary>
    private static (int Starts, int Wins, int Fails, int Tries, float? Best) Figures(LevelStats s) => (s.Starts, s.Wins, s.Fails, s.Tries, s.BestTimeLeft);

    [Fact]
    public void The_fixture_gives_each_levels_figures_and_counts_what_it_passed_over()
    {
        var summary = AnalyticsLog.Read(FixturePath, GameConstants.TotalLevels);

        Assert.Equal((3, 2, 1, 3, 63.2f), Figures(summary.Levels[0]));
        Assert.Equal((1, 1, 0, 1, (float?)null), Figures(summary.Levels[1]));
        // Four starts but only three endings: the play that was left unfinished still counts as a
        // try. In these rows the tries are the larger of starts and endings.
        Assert.Equal((4, 1, 2, 4, 12f), Figures(summary.Levels[2]));
        // The cut-off last line was level 4's win: it is not counted.
        Assert.Equal((1, 0, 0, 1, (float?)null), Figures(summary.Levels[3]));
        // Two endings after one start: a retry inside the race scene is a try too.
        Assert.Equal((1, 0, 2, 2, (float?)null), Figures(summary.Levels[4]));
        Assert.All(summary.Levels.Skip(5), l => Assert.False(l.Played));
        Assert.Equal(1, summary.Levels[0].Selected);
        Assert.Equal((29L, 3L, 2L, true), (summary.Lines, summary.Corrupt, summary.Unknown, summary.Truncated));
        Assert.Null(summary.Problem);
        Assert.False(summary.NoPlays);
    }

    [Fact]
    public void A_missing_file_is_no_plays_yet_and_the_part_moved_aside_is_read_with_the_current_one()
    {
        var dir = Directory.CreateTempSubdirectory("schoolyard-log-").FullName;
        var file = Path.Combine(dir, "analytics.jsonl");

        // The folder exists but the file does not: that is reported as no plays, not as a problem.
        var none = AnalyticsLog.Read(file, GameConstants.TotalLevels);
        Assert.True(none.NoPlays);
        Assert.Equal((0L, 0L, null), (none.Lines, none.Skipped, none.Problem));

        // The older part carries the suffix ".1". Each part holds one start and one ending of
        // level 2, so the totals below come out only if both are read.
        File.WriteAllText(file + ".1", Event("LevelPlay", 2) + Event("LevelFail", 2));
        File.WriteAllText(file, Event("LevelPlay", 2) + Event("LevelComplete", 2, "0.5"));
        var both = AnalyticsLog.Read(file, GameConstants.TotalLevels);
        Assert.Equal((2, 1, 1, 2, 0.5f), Figures(both.Levels[1]));
        Directory.Delete(dir, true);
    }

    /// <summary>Each line alone, after one good start of level 1 that must survive it.</summary>
    [Theory]
    [InlineData("{\"event\":\"LevelPlay\",\"params\":{\"Level\":\"1\"}", "corrupt")]
    [InlineData("[1,2,3]", "corrupt")]
    [InlineData("{\"params\":{\"Level\":\"1\"}}", "corrupt")]
    [InlineData("{\"event\":42}", "corrupt")]
    [InlineData("{\"event\":\"LevelPlay\"}", "corrupt")]
    [InlineData("{\"event\":\"LevelPlay\",\"params\":{\"Level\":1}}", "corrupt")]
    [InlineData("{\"event\":\"LevelPlay\",\"params\":{\"Level\":\"-1\"}}", "corrupt")]
    [InlineData("{\"event\":\"LevelPlay\",\"params\":{\"Level\":\"99999999999\"}}", "corrupt")]
    [InlineData("{\"event\":\"LevelPlay\",\"params\":{\"Level\":\"0\"}}", "unknown")]
    [InlineData("{\"event\":\"LevelPlay\",\"params\":{\"Level\":\"10\"}}", "unknown")]
    [InlineData("{\"event\":\"LevelWarp\",\"params\":{\"Level\":\"1\"}}", "unknown")]
    [InlineData("{\"event\":\"PauseBtn\",\"params\":{\"Level\":\"1\"}}", "ignored")]
    [InlineData("{\"event\":\"LevelComplete\",\"params\":{\"Level\":\"1\",\"TimeLeft\":\"NaN\"}}", "win without time")]
    [InlineData("{\"event\":\"LevelComplete\",\"params\":{\"Level\":\"1\",\"TimeLeft\":\"-5\"}}", "win without time")]
    public void A_bad_line_is_counted_and_passed_over(string line, string expected)
    {
        // The newline after the line under test makes it a finished line, so it is judged by its
        // content and not as a cut-off end.
        var summary = AnalyticsLog.Read(new MemoryStream(Encoding.UTF8.GetBytes(Event("LevelPlay", 1) + line + "\n")), GameConstants.TotalLevels);

        // The first counter that moved names the outcome, and "ignored" is what remains when none
        // did. A win with an unusable time still counts as a win, only without a best time. Levels
        // 0 and 10 are readable numbers outside the table, hence unknown, while -1 and 99999999999
        // are corrupt.
        var got = summary.Corrupt == 1 ? "corrupt"
            : summary.Unknown == 1 ? "unknown"
            : summary.Levels[0].Wins == 1 && summary.Levels[0].BestTimeLeft is null ? "win without time"
            : "ignored";
        Assert.Equal(expected, got);
        // Still one: the good start was kept, and a rejected LevelPlay for the same level added
        // nothing.
        Assert.Equal(1, summary.Levels[0].Starts);
    }

    [Fact]
    public void Bytes_that_are_not_text_and_a_line_longer_than_the_cap_cost_one_line_each()
    {
        var stream = new MemoryStream();
        stream.Write(Encoding.UTF8.GetBytes(Event("LevelPlay", 1)));
        stream.Write([0xFF, 0xFE, 0x00, 0xC3, 0x28, (byte)'\n']);
        // A line with no end in sight: it must not be held whole, and the next line still counts.
        var huge = new byte[AnalyticsLog.MaxLineChars * 3];
        // At three times the cap the reader passes the limit well before the line ends, yet the
        // line may be counted only once.
        Array.Fill(huge, (byte)'x');
        stream.Write(huge);
        stream.Write(Encoding.UTF8.GetBytes("\n" + Event("LevelPlay", 1)));
        // Writing left the position at the end; without going back Read would find nothing.
        stream.Position = 0;

        var summary = AnalyticsLog.Read(stream, GameConstants.TotalLevels);

        // One start stands before the two bad lines and one after them, so a count of 2 shows that
        // reading picked up again at the next newline.
        Assert.Equal((2, 2L), (summary.Levels[0].Starts, summary.Corrupt));
        Assert.False(summary.Truncated);
    }

    [Fact]
    public void A_timed_win_reports_the_seconds_left_and_an_untimed_one_does_not()
    {
        using var game = new GameHost();
        game.Load(GameConstants.Splash);
        // Level 1 has a clock; level 2 has none.
        foreach (var level in new[] { 0, 1 })
        {
            game.Preferences.SetInt(GameConstants.CurrentLevel, level);
            game.Load(GameConstants.Gameplay);
            GameManager.Instance!.StartGame();
            // Set for both levels and right before the win, with no step between. The untimed win
            // therefore lacks its seconds because of the level, not because the clock stood at
            // zero.
            TimeHandler.Instance!.currentTime = 37.4f;
            GameManager.Instance.LevelComplete();
        }

        var wins = game.AnalyticsLines().Where(l => l.GetProperty("event").GetString() == "LevelComplete")
            .Select(l => l.GetProperty("params")).ToList();
        // Pins the order of the properties as well as their names.
        Assert.Equal(["userId", "Level", "TimeLeft"], wins[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal("37.4", wins[0].GetProperty("TimeLeft").GetString());
        Assert.False(wins[1].TryGetProperty("TimeLeft", out _));
        // Reads back what the game itself wrote, so writer and reader must agree on the format.
        var read = AnalyticsLog.Read(game.AnalyticsFile, GameConstants.TotalLevels);
        Assert.Equal((37.4f, (float?)null), (read.Levels[0].BestTimeLeft!.Value, read.Levels[1].BestTimeLeft));
    }

    /// <summary>The race and the dance-off keep clocks of their own, outside the level table.</summary>
    [Theory]
    [InlineData(GameConstants.Forest, 4)]
    [InlineData(GameConstants.Disco, 7)]
    public void A_win_against_a_mini_games_own_clock_reports_the_seconds_left(string scene, int level)
    {
        using var game = new GameHost();
        game.Load(GameConstants.Splash);
        game.Preferences.SetInt(GameConstants.CurrentLevel, level);
        game.Load(scene);
        if (scene == GameConstants.Forest)
        {
            // No step follows before the win, so the clock cannot run on and the figure read back
            // is exact.
            RaceHandler.Instance!.currentTime = 21.6f;
            RaceHandler.Instance.LevelComplete();
        }
        else
        {
            DiscoHandler.Instance!.currentTime = 21.6f;
            DiscoHandler.Instance.Win();
        }

        var read = AnalyticsLog.Read(game.AnalyticsFile, GameConstants.TotalLevels);
        Assert.Equal((1, (float?)21.6f), (read.Levels[level].Wins, read.Levels[level].BestTimeLeft));
    }

    [Fact]
    public void The_level_names_are_those_of_the_level_table()
    {
        // The scene file may hold comments and trailing commas, which the parser refuses by
        // default.
        using var doc = JsonDocument.Parse(File.ReadAllText(GameHost.Content.ScenePath(GameConstants.Gameplay)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var names = FindLevels(doc.RootElement)!.Value.EnumerateArray().Select(l => l.GetProperty("Name").GetString()!).ToList();
        Assert.Equal(names, LevelNames.All);
    }

    /// <summary>
    /// Searches depth first and returns the first array named "Levels", or null when there is none.
    /// A "Levels" of another kind is searched inside like any other property.
    /// </summary>
    private static JsonElement? FindLevels(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "Levels" && p.Value.ValueKind == JsonValueKind.Array) return p.Value;
                if (FindLevels(p.Value) is { } found) return found;
            }
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray())
                if (FindLevels(item) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Builds one line in the log's format, with the level counted from 1 and the values written as
    /// strings. A null timeLeft leaves the property out altogether. The closing newline lets calls
    /// be joined into a file; nothing is escaped, so the arguments must be plain text.
    /// </summary>
    internal static string Event(string name, int level, string? timeLeft = null) =>
        $"{{\"time\":\"t\",\"event\":\"{name}\",\"params\":{{\"userId\":\"u\",\"Level\":\"{level}\"{(timeLeft is null ? "" : $",\"TimeLeft\":\"{timeLeft}\"")}}}}}\n";
}
