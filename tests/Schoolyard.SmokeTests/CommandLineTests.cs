/*
 * Feeds argument arrays to CommandLine in the test process, so no window opens and no child
 * process starts. Parse is checked on the values it reads. Invoke is checked through what a caller
 * can observe: the status it returns, the text in the two writers, and whether it called the
 * callback that stands for starting the game.
 */
namespace Schoolyard.SmokeTests;

/// <summary>The options as typed: what each reads as, and the messages for the ones that cannot be used.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Options_read_in_both_spellings_and_the_scene_defaults_to_the_splash()
    {
        // Values are given after a space, an equals sign and a colon, while --headless stands
        // alone and reads as true.
        var (line, problems, _) = CommandLine.Parse(["--headless", "--seconds=2.5", "--user-dir", "/tmp/u", "--level:3", "--autoplay", "lose"]);

        Assert.Empty(problems);
        Assert.Equal(new CommandLine(true, 2.5, "Splash", null, "/tmp/u", 3, "lose"), line);
        // --headless also takes an explicit false, and with --seconds left out its value is null,
        // not 0.
        Assert.Equal(new CommandLine(false, null, "UiLab", null, null), CommandLine.Parse(["--headless", "false", "--scene", "UiLab"]).Line);
    }

    /// <summary>
    /// Each row is the expected reason, then the arguments. NaN has its own row beside -1 because
    /// NaN &lt; 0 is false, so a plain negative check would let it through.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument 'extra'.", "extra")]
    [InlineData("Required argument missing for option: '--scene'.", "--scene")]
    [InlineData("Required argument missing for option: '--user-dir'.", "--user-dir", "--headless")]
    [InlineData("Cannot parse argument 'soon' for option '--seconds'", "--seconds", "soon")]
    [InlineData("Cannot parse argument '1.5' for option '--level'", "--level", "1.5")]
    [InlineData("Argument 'draw' not recognized. Must be one of:", "--level", "1", "--autoplay", "draw")]
    [InlineData("--seconds must be a number of seconds, 0 or more", "--seconds", "-1")]
    [InlineData("--seconds must be a number of seconds, 0 or more", "--seconds", "NaN")]
    [InlineData("--screenshot needs --seconds", "--screenshot", "a.png")]
    [InlineData("--screenshot needs the window", "--headless", "--seconds", "1", "--screenshot", "a.png")]
    [InlineData("--level must be a level number from 1 to 9", "--level", "10")]
    [InlineData("--level starts from the splash and the menu", "--level", "1", "--scene", "Gameplay")]
    [InlineData("--autoplay needs --level", "--autoplay", "win")]
    [InlineData("--report needs the name of the PNG file", "--report=")]
    public void A_bad_command_line_ends_with_status_1_and_its_reason_before_the_help(string reason, params string[] args)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        var ran = false;

        // The callback returns 0, so a run that went ahead would show up in the status as well as
        // in the flag.
        var status = CommandLine.Invoke(args, _ => { ran = true; return 0; }, output, errors);

        Assert.Equal(1, status);
        Assert.False(ran);
        Assert.StartsWith(reason, errors.ToString());
        Assert.Contains("Usage:", errors.ToString());
    }

    [Theory]
    [InlineData("--help", "Usage:")]
    [InlineData("-h", "--autoplay <win|lose>")]
    [InlineData("--version", "1.")]
    public void Help_and_version_answer_on_standard_output_and_start_nothing(string option, string shown)
    {
        var output = new StringWriter();

        // The unknown --bogus would be an error by itself, so status 0 shows that help and version
        // take precedence over it.
        var status = CommandLine.Invoke([option, "--bogus"], _ => throw new InvalidOperationException("started"), output, new StringWriter());

        Assert.Equal(0, status);
        Assert.Contains(shown, output.ToString());
    }
}
