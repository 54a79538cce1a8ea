using System.CommandLine;
using System.Globalization;

namespace Schoolyard;

/// <summary>The program's options, as players and testers type them.</summary>
internal sealed record CommandLine(bool Headless, double? Seconds, string Scene, string? Screenshot, string? UserDir,
    int? Level = null, string? Autoplay = null, string? Report = null)
{
    public static RootCommand Build(Func<CommandLine, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the game with no window, no GL and no sound card." };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after this many seconds of game time (headless: simulated at a fixed step)." };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the splash." };
        var screenshot = new Option<string?>("--screenshot") { Description = "With --seconds: save a PNG of the window to this file, then exit." };
        var userDir = new Option<string?>("--user-dir") { Description = "Keep preferences, analytics and logs under this folder (also SCHOOLYARD_USER_DIR)." };
        var level = new Option<int?>("--level") { Description = "Play this level (1 to 9) as if chosen on the menu." };
        var autoplay = new Option<string?>("--autoplay") { Description = "With --level: let the autoplayer play the level to 'win' or to 'lose'." };
        autoplay.AcceptOnlyFromAmong("win", "lose");
        var report = new Option<string?>("--report") { Description = "Write a chart of the local analytics (per level: started, won, failed) to this PNG file, then exit; no window opens." };
        var root = new RootCommand("Schoolyard: a story game in a small town with a school.")
        {
            headless, seconds, scene, screenshot, userDir, level, autoplay, report,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(seconds) is { } s && (!double.IsFinite(s) || s < 0))
                r.AddError("--seconds must be a number of seconds, 0 or more");
            if (r.GetValue(screenshot) is not null && r.GetValue(seconds) is null)
                r.AddError("--screenshot needs --seconds: the picture is taken when they are up");
            if (r.GetValue(screenshot) is not null && r.GetValue(headless))
                r.AddError("--screenshot needs the window; it cannot be used with --headless");
            if (r.GetValue(level) is { } l && (l < 1 || l > 9))
                r.AddError("--level must be a level number from 1 to 9");
            if (r.GetValue(level) is not null && r.GetValue(scene) is not null)
                r.AddError("--level starts from the splash and the menu; it cannot be used with --scene");
            if (r.GetValue(autoplay) is not null && r.GetValue(level) is null)
                r.AddError("--autoplay needs --level: the level to play");
            if (r.GetValue(report) is not null && (r.GetValue(seconds) is not null || r.GetValue(scene) is not null || r.GetValue(screenshot) is not null || r.GetValue(level) is not null))
                r.AddError("--report only writes the chart and exits; it goes with --user-dir alone");
            if (r.GetValue(report) is "")
                r.AddError("--report needs the name of the PNG file to write");
        });
        root.SetAction(r => run(new CommandLine(
            r.GetValue(headless), r.GetValue(seconds), r.GetValue(scene) ?? "Splash", r.GetValue(screenshot), r.GetValue(userDir),
            r.GetValue(level), r.GetValue(autoplay), r.GetValue(report))));
        return root;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"headless={Headless} seconds={Seconds} scene={Scene} screenshot={Screenshot} level={Level} autoplay={Autoplay} report={Report}");
}
