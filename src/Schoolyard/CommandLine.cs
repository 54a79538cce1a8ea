/*
 * Turns the argument array into one checked, immutable record and hands it to the caller's
 * delegate, whose return value becomes the exit status. Invoke calls Parse, which scans the
 * arguments once from left to right and then checks the options against each other. Parse prints
 * nothing: it returns a record, a list of problems or the word for a help or version request, and
 * Invoke alone decides what is written where. No state is kept between calls.
 */
using System.Globalization;

namespace Schoolyard;

/// <summary>
/// The program's options, as players and testers type them. Read by hand: a general parser library costs a
/// launch more time to start than the whole of this takes.
/// </summary>
internal sealed record CommandLine(bool Headless, double? Seconds, string Scene, string? Screenshot, string? UserDir,
    int? Level = null, string? Autoplay = null, string? Report = null)
{
    /// <summary>A bad command line: the errors go to standard error with the help, and the status is 1.</summary>
    public const int BadOptions = 1;

    /// <summary>
    /// Feeds the help text only. Parse matches option names in its own switch, so a new option has
    /// to be added in both places, and the limits quoted here (1 to 9, win or lose) have to agree
    /// with the checks there.
    /// </summary>
    private static readonly (string Name, string? Value, string Description)[] Options =
    [
        ("--headless", null, "Run the game with no window, no GL and no sound card."),
        ("--seconds", "seconds", "Stop after this many seconds of game time (headless: simulated at a fixed step)."),
        ("--scene", "scene", "Start in this scene instead of the splash."),
        ("--screenshot", "screenshot", "With --seconds: save a PNG of the window to this file, then exit."),
        ("--user-dir", "user-dir", "Keep preferences, analytics and logs under this folder (also SCHOOLYARD_USER_DIR)."),
        ("--level", "level", "Play this level (1 to 9) as if chosen on the menu."),
        ("--autoplay", "win|lose", "With --level: let the autoplayer play the level to 'win' or to 'lose'."),
        ("--report", "report", "Write a chart of the local analytics (per level: started, won, failed) to this PNG file, then exit; no window opens."),
        ("-?, -h, --help", null, "Show help and usage information"),
        ("--version", null, "Show version information"),
    ];

    /// <summary>Parses the arguments and runs <paramref name="run"/> with them; help, version and errors are answered here.</summary>
    public static int Invoke(string[] args, Func<CommandLine, int> run, TextWriter? output = null, TextWriter? errors = null)
    {
        // The console is asked for only when something is to be said here: setting it up takes milliseconds a
        // launch would otherwise wait for on this thread.
        var (line, problems, asked) = Parse(args);
        // Requests are answered before problems are looked at, so "--bogus --help" prints the help
        // and returns 0 even though "--bogus" was already recorded as a problem.
        if (asked == "help") { WriteHelp(output ?? Console.Out); return 0; }
        if (asked == "version") { (output ?? Console.Out).WriteLine(Version()); return 0; }
        if (problems.Count > 0)
        {
            errors ??= Console.Error;
            foreach (var p in problems) errors.WriteLine(p);
            errors.WriteLine();
            WriteHelp(errors);
            return BadOptions;
        }
        // The line is not null here: Parse leaves it out only together with a request or at least
        // one problem, and both have returned above.
        return run(line!);
    }

    /// <summary>The options read from the arguments, or the reasons they cannot be used; "help" or "version" when asked for.</summary>
    public static (CommandLine? Line, List<string> Problems, string? Asked) Parse(IReadOnlyList<string> args)
    {
        var problems = new List<string>();
        bool headless = false;
        double? seconds = null;
        int? level = null;
        string? scene = null, screenshot = null, userDir = null, autoplay = null, report = null;
        // Cases that take their value from the next argument advance i themselves, so that value
        // is not read again as an option. An option given twice keeps the later value.
        for (var i = 0; i < args.Count; i++)
        {
            var token = args[i];
            string? inline = null;
            // Splits at the first '=' or ':' only, so "--user-dir=C:\data" gives the name
            // "--user-dir" and the value "C:\data". "--report=" gives an empty string rather than
            // null, which counts as a value being present.
            var cut = token.StartsWith("--", StringComparison.Ordinal) ? token.IndexOfAny(['=', ':']) : -1;
            if (cut > 0) (token, inline) = (token[..cut], token[(cut + 1)..]);
            switch (token)
            {
                case "-h" or "-?" or "--help" or "/h" or "/?":
                    return (null, problems, "help");
                case "--version" when inline is null:
                    return (null, problems, "version");
                case "--headless":
                    // The next argument is consumed only if it reads as a boolean: "--headless
                    // false" turns the option off, while "--headless --seconds 5" turns it on and
                    // leaves "--seconds" for the next round.
                    if (inline is null && i + 1 < args.Count && bool.TryParse(args[i + 1], out _)) inline = args[++i];
                    if (inline is null) headless = true;
                    else if (bool.TryParse(inline, out var h)) headless = h;
                    else problems.Add($"Cannot parse argument '{inline}' for option '--headless' as expected type 'System.Boolean'.");
                    break;
                case "--seconds" or "--scene" or "--screenshot" or "--user-dir" or "--level" or "--autoplay" or "--report":
                    var value = inline;
                    if (value is null && i + 1 < args.Count && !IsOption(args[i + 1])) value = args[++i];
                    // This break leaves the outer case, not the loop, so the scan goes on and one
                    // run can report several mistakes.
                    if (value is null) { problems.Add($"Required argument missing for option: '{token}'."); break; }
                    switch (token)
                    {
                        case "--seconds":
                            // "NaN" and infinities parse as doubles, so they get through here and
                            // are refused by the range check after the loop.
                            if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) seconds = s;
                            else problems.Add($"Cannot parse argument '{value}' for option '--seconds' as expected type 'System.Nullable`1[System.Double]'.");
                            break;
                        case "--level":
                            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) level = l;
                            else problems.Add($"Cannot parse argument '{value}' for option '--level' as expected type 'System.Nullable`1[System.Int32]'.");
                            break;
                        case "--autoplay":
                            if (value is "win" or "lose") autoplay = value;
                            else problems.Add($"Argument '{value}' not recognized. Must be one of:\n\t'win'\n\t'lose'");
                            break;
                        case "--scene": scene = value; break;
                        case "--screenshot": screenshot = value; break;
                        case "--user-dir": userDir = value; break;
                        case "--report": report = value; break;
                    }
                    break;
                default:
                    // Quotes the whole argument, not the shortened token, so "--bogus=3" appears
                    // as it was typed.
                    problems.Add($"Unrecognized command or argument '{args[i]}'.");
                    break;
            }
        }
        // Stops before the combination checks, because a value that failed to parse is still null.
        // With "--screenshot a.png --seconds x" they would otherwise add that "--seconds" is
        // missing.
        if (problems.Count > 0) return (null, problems, null);

        if (seconds is { } sec && (!double.IsFinite(sec) || sec < 0))
            problems.Add("--seconds must be a number of seconds, 0 or more");
        if (screenshot is not null && seconds is null)
            problems.Add("--screenshot needs --seconds: the picture is taken when they are up");
        if (screenshot is not null && headless)
            problems.Add("--screenshot needs the window; it cannot be used with --headless");
        if (level is { } lv && (lv < 1 || lv > 9))
            problems.Add("--level must be a level number from 1 to 9");
        if (level is not null && scene is not null)
            problems.Add("--level starts from the splash and the menu; it cannot be used with --scene");
        if (autoplay is not null && level is null)
            problems.Add("--autoplay needs --level: the level to play");
        if (report is not null && (seconds is not null || scene is not null || screenshot is not null || level is not null))
            problems.Add("--report only writes the chart and exits; it goes with --user-dir alone");
        if (report is "")
            problems.Add("--report needs the name of the PNG file to write");
        if (problems.Count > 0) return (null, problems, null);
        // The default scene is filled in only now: the checks above take a null scene to mean that
        // "--scene" was not given, and an earlier default would make each use of "--level" or
        // "--report" fail.
        return (new CommandLine(headless, seconds, scene ?? "Splash", screenshot, userDir, level, autoplay, report), problems, null);
    }

    // A value may start with a dash when it is a number ("--seconds -1" is read, then refused as below 0).
    private static bool IsOption(string token) =>
        token.StartsWith('-') && !double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static void WriteHelp(TextWriter to)
    {
        to.WriteLine("Description:");
        to.WriteLine("  Schoolyard: a story game in a small town with a school.");
        to.WriteLine();
        to.WriteLine("Usage:");
        to.WriteLine("  Schoolyard [options]");
        to.WriteLine();
        to.WriteLine("Options:");
        // The longest label sets the column: "--screenshot <screenshot>" has 25 characters, so
        // labels are padded to 27 and at least two spaces precede each description.
        var width = Options.Max(o => Label(o).Length) + 2;
        foreach (var o in Options) to.WriteLine($"  {Label(o).PadRight(width)}{o.Description}");
    }

    private static string Label((string Name, string? Value, string Description) o) => o.Value is null ? o.Name : $"{o.Name} <{o.Value}>";

    /// <summary>
    /// The list pattern also covers an assembly without the attribute: the empty array does not
    /// match, and the answer is "unknown".
    /// </summary>
    private static string Version() =>
        typeof(CommandLine).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute v, ..] ? v.InformationalVersion : "unknown";

    /// <summary>
    /// Replaces the text a record generates for itself. Options that were not given show as nothing
    /// after their '=', and the seconds keep a decimal point in every culture.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"headless={Headless} seconds={Seconds?.ToString(CultureInfo.InvariantCulture)} scene={Scene} screenshot={Screenshot} level={Level} autoplay={Autoplay} report={Report}");
}
