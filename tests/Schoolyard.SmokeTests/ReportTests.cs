/*
 * Tests the analytics report from the numbers to the finished picture. The counts and the
 * replacing of a file are checked by calling the report code directly; the command line is checked
 * through Run, which starts the game as a child process with an empty DISPLAY. UserDirWithFixture
 * gives a child run a new user folder holding the known analytics file, so the tests share no
 * written state there.
 */
using Schoolyard.Game;
using Schoolyard.Report;
using Schoolyard.SmokeTests.Support;

namespace Schoolyard.SmokeTests;

/// <summary>--report: the numbers the chart is drawn from, the picture it writes, and the paths it cannot write.</summary>
public sealed class ReportTests
{
    private static string Fixture => Path.Combine(AppContext.BaseDirectory, "Fixtures", "analytics.jsonl");

    /// <summary>A user folder whose analytics file is the fixture.</summary>
    private static string UserDirWithFixture()
    {
        // The copy goes to data/analytics.jsonl under the user folder, where the child run started
        // with --user-dir looks for it.
        var dir = Paths.NewTempDir("schoolyard-report");
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        File.Copy(Fixture, Path.Combine(dir, "data", "analytics.jsonl"));
        return dir;
    }

    // No display: the report must need no window.
    private static ChildRun Run(params string[] args) =>
        ChildRun.Start([Paths.GameDll, .. args], null, TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = "" });

    [Fact]
    public void The_chart_is_fed_each_levels_tries_wins_and_fails_from_the_fixture()
    {
        var data = FunnelData.From(AnalyticsLog.Read(Fixture, GameConstants.TotalLevels));

        Assert.Equal("1. First Day", data.Levels[0]);
        Assert.Equal("9. Heart to Heart", data.Levels[8]);
        // One entry per level in level order, so index 2 says level 3 was started 4 times. Levels
        // with no events still have a place, holding 0.
        Assert.Equal([3, 1, 4, 1, 2, 0, 0, 0, 0], data.Started);
        Assert.Equal([2, 1, 1, 0, 0, 0, 0, 0, 0], data.Won);
        Assert.Equal([1, 0, 2, 0, 2, 0, 0, 0, 0], data.Failed);
        Assert.Equal(5, data.Skipped);
        Assert.False(data.Empty);
    }

    [Fact]
    public void The_report_is_written_to_the_path_as_given_and_logged_with_no_window()
    {
        var userDir = UserDirWithFixture();
        // Relative to the folder the program is started in (the temp folder, for a child run).
        var name = $"schoolyard-report-{Guid.NewGuid():N}.png";
        // ChildRun starts its process in the temp folder, so the bare name must resolve to this
        // full path, which both the output and the log have to show.
        var written = Path.Combine(Path.GetTempPath(), name);

        var run = Run("--user-dir", userDir, "--report", name);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(written, run.Output);
        Assert.Contains($"written to {written}", File.ReadAllText(Path.Combine(userDir, "state", "schoolyard.log")));
        var png = PngImage.Read(written);
        Assert.Equal((ReportChart.Width, ReportChart.Height), (png.Width, png.Height));
        // Bars in three colours, text and axes: far more than a blank or one-colour picture.
        Assert.True(png.DistinctColours() > 50, $"{png.DistinctColours()} colours");
        // No temporary file named after the report may be left beside it once the run has
        // succeeded.
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), $".{name}.tmp-*"));
        File.Delete(written);
    }

    public static TheoryData<string, string> BadPaths()
    {
        var data = new TheoryData<string, string>
        {
            { Path.Combine(Path.GetTempPath(), $"no-such-folder-{Guid.NewGuid():N}", "r.png"), "folder for the report does not exist" },
            { Path.GetTempPath(), "is a folder, not a file" },
        };
        // These two paths exist only on Linux, so elsewhere the theory runs with the first two
        // cases alone.
        if (OperatingSystem.IsLinux())
        {
            // A device that is always full, and a folder no one may make files in, whoever runs the tests.
            data.Add("/dev/full", "No space left on device");
            data.Add("/proc/schoolyard-report.png", "could not be written to /proc/schoolyard-report.png");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_that_cannot_be_written_says_why_with_status_2_and_no_stack(string path, string said)
    {
        var run = Run("--user-dir", UserDirWithFixture(), "--report", path);

        // Status 2 means the report could not be written; options that do not go together end with
        // status 1, as the last test here shows.
        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}:\n{run.Output}");
        Assert.Contains(said, run.Output);
        Assert.DoesNotContain("   at ", run.Output);
        // Writing a new file and renaming it over the path would leave an ordinary file with a
        // length here, where the device reports 0.
        if (path == "/dev/full") Assert.True(File.Exists("/dev/full") && new FileInfo("/dev/full").Length == 0, "the device was replaced by a file");
    }

    [Fact]
    public void A_file_already_there_is_replaced_and_a_link_writes_the_file_it_names()
    {
        var dir = Paths.NewTempDir("schoolyard-report-out");
        var target = Path.Combine(dir, "chart.png");
        File.WriteAllText(target, "an old chart");
        var link = Path.Combine(dir, "latest.png");
        File.CreateSymbolicLink(link, target);

        // Given the link, Write must follow it: the path it returns is the target's, not the
        // link's.
        var result = AnalyticsReport.Write(Fixture, link);

        Assert.Null(result.Problem);
        Assert.Equal(target, result.Written);
        // GetAttributes describes the link itself, so the flag is still set only if the link was
        // not replaced by an ordinary file.
        Assert.Equal(FileAttributes.ReparsePoint, File.GetAttributes(link) & FileAttributes.ReparsePoint);
        Assert.Equal(ReportChart.Width, PngImage.Read(target).Width);
    }

    [Theory]
    [InlineData("--level", "1")]
    [InlineData("--scene", "MainMenu")]
    [InlineData("--seconds", "1")]
    public void The_report_goes_with_no_play_option(string option, string value)
    {
        // The case's option is added to an otherwise complete report command, so the refusal is
        // due to that option.
        var run = Run("--report", Path.Combine(Path.GetTempPath(), "never.png"), option, value);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--report only writes the chart", run.Output);
    }
}
