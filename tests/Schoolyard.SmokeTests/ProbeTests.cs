/*
 * Runs each check in a child process started from the test assembly, where ProbeProgram.Main picks
 * the probe by name and prints its findings as key=value lines. Probe passes the name and argument
 * on, and rejects a timeout or a non-zero exit before a test reads those lines. A crash in native
 * code therefore fails one case with its output shown.
 */
using Schoolyard.SmokeTests.Support;

namespace Schoolyard.SmokeTests;

/// <summary>The backend's fallbacks, each tried in a hidden window of its own.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProbeTests(DisplayFixture display)
{
    [Theory]
    [InlineData("system", false)]
    [InlineData("/nonexistent/NoSuchFace.ttf", true)]
    [InlineData("not-a-font", true)]
    public void A_font_that_cannot_load_falls_back_to_the_built_in_one_with_one_log_line(string font, bool fallsBack)
    {
        var path = font;
        if (font == "not-a-font")
        {
            // The file exists but holds plain text, so this case fails on the contents, where the
            // /nonexistent row fails on the path.
            path = Path.Combine(Paths.NewTempDir("font"), "broken.ttf");
            File.WriteAllText(path, "this is text, not a TrueType face");
        }
        var run = Probe("font", path);
        Assert.Contains($"fallback={fallsBack}", run.Output);
        Assert.Contains($"warnings={(fallsBack ? 1 : 0)}", run.Output);
    }

    [Theory]
    [InlineData("ours", false)]
    [InlineData("broken", true)]
    public void A_shader_that_does_not_compile_falls_back_to_unlit_with_one_log_line(string shader, bool fallsBack)
    {
        var run = Probe("shader", shader);
        Assert.Contains($"fallback={fallsBack}", run.Output);
        Assert.Contains($"warnings={(fallsBack ? 1 : 0)}", run.Output);
    }

    [Theory]
    [InlineData("none", "made ahead")]
    [InlineData("moved", "in the frame")]
    [InlineData("recoloured", "in the frame")]
    public void Scenery_baked_on_the_preparations_worker_draws_as_the_frames_own_bake_and_is_not_used_once_changed(string change, string firstBake)
    {
        var run = Probe("bake", change);
        // The yard is loaded twice but prepared once, so the second bake is in the frame in each
        // row: "none" prints bakes=made ahead|in the frame.
        Assert.Contains($"bakes={firstBake}|in the frame", run.Output);
        Assert.Contains("same=True", run.Output);
    }

    private ChildRun Probe(string what, string argument)
    {
        display.Require();
        var run = ChildRun.Start([Paths.TestAssembly, ProbeProgram.Flag, what, argument], display.Display, TimeSpan.FromSeconds(60));
        Assert.False(run.TimedOut, $"the probe did not finish:\n{run.Output}");
        Assert.True(run.ExitCode == 0, $"the probe exited with {run.ExitCode}:\n{run.Output}");
        return run;
    }
}
