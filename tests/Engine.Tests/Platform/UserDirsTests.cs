/*
 * Checks which four folders UserDirs picks for settings, data, state and pictures on Linux,
 * Windows and macOS. Each table row supplies its own variables, override and user-dirs file, and
 * the test hands these to UserDirs.Resolve through lookups and a throwaway home, so the result
 * does not hang on the machine's own variables. A last test covers UserDirs.Under, which takes the
 * folder directly.
 */
namespace Schoolyard.Engine.Tests.Platform;

public sealed class UserDirsTests : IDisposable
{
    // "~" in the table stands for a throwaway home, so no case ever reads the real one.
    private readonly TempDir home = new();

    public void Dispose() => home.Dispose();

    /// <summary>
    /// Columns: case name, HostOs name, override folder, variables as NAME=value split by
    /// semicolons, text of user-dirs.dirs or null for no such file, then the expected config, data,
    /// state and pictures folders in that order. The rows fix the precedence: a non-empty override,
    /// then SCHOOLYARD_USER_DIR, then the platform's own rules.
    /// </summary>
    public static TheoryData<string, string, string?, string, string?, string[]> Cases => new()
    {
        { "XDG unset", "Linux", null, "HOME=~", null,
            ["~/.config/schoolyard", "~/.local/share/schoolyard", "~/.local/state/schoolyard", "~/Pictures/Schoolyard"] },
        { "XDG set", "Linux", null, "HOME=~;XDG_CONFIG_HOME=/x/cfg;XDG_DATA_HOME=/x/data/;XDG_STATE_HOME=/x/state;XDG_PICTURES_DIR=/x/pics", null,
            ["/x/cfg/schoolyard", "/x/data/schoolyard", "/x/state/schoolyard", "/x/pics/Schoolyard"] },
        { "relative or empty XDG values are ignored", "Linux", null, "HOME=~;XDG_CONFIG_HOME=cfg;XDG_DATA_HOME=;XDG_PICTURES_DIR=pics", null,
            ["~/.config/schoolyard", "~/.local/share/schoolyard", "~/.local/state/schoolyard", "~/Pictures/Schoolyard"] },
        { "the desktop's named pictures folder", "Linux", null, "HOME=~", "# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n",
            ["~/.config/schoolyard", "~/.local/share/schoolyard", "~/.local/state/schoolyard", "~/Bilder/Schoolyard"] },
        { "a pictures folder turned off", "Linux", null, "HOME=~", "XDG_PICTURES_DIR=\"$HOME/\"\n",
            ["~/.config/schoolyard", "~/.local/share/schoolyard", "~/.local/state/schoolyard", "~/Pictures/Schoolyard"] },
        { "the variable beats the folder file", "Linux", null, "HOME=~;XDG_PICTURES_DIR=/x/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n",
            ["~/.config/schoolyard", "~/.local/share/schoolyard", "~/.local/state/schoolyard", "/x/pics/Schoolyard"] },
        { "Windows", "Windows", null, "HOME=~;XDG_CONFIG_HOME=/x/cfg", null,
            [@"C:\Users\ann\AppData\Roaming\Schoolyard", @"C:\Users\ann\AppData\Roaming\Schoolyard\Data", @"C:\Users\ann\AppData\Local\Schoolyard\Logs", @"D:\Photos\Schoolyard"] },
        { "macOS", "MacOS", null, "HOME=~;XDG_CONFIG_HOME=/x/cfg", null,
            ["~/Library/Application Support/Schoolyard", "~/Library/Application Support/Schoolyard/Data", "~/Library/Logs/Schoolyard", "~/Pictures/Schoolyard"] },
        { "override folder", "Linux", "/srv/sy", "HOME=~;XDG_CONFIG_HOME=/x/cfg;SCHOOLYARD_USER_DIR=/env/sy", null,
            ["/srv/sy/config", "/srv/sy/data", "/srv/sy/state", "/srv/sy/pictures"] },
        { "override folder on Windows", "Windows", "/srv/sy", "", null,
            ["/srv/sy/config", "/srv/sy/data", "/srv/sy/state", "/srv/sy/pictures"] },
        { "environment override", "Linux", null, "HOME=~;XDG_CONFIG_HOME=/x/cfg;SCHOOLYARD_USER_DIR=/env/sy", null,
            ["/env/sy/config", "/env/sy/data", "/env/sy/state", "/env/sy/pictures"] },
        { "an empty override falls through to the environment", "MacOS", "", "HOME=~;SCHOOLYARD_USER_DIR=/env/sy", null,
            ["/env/sy/config", "/env/sy/data", "/env/sy/state", "/env/sy/pictures"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FoldersFollowTheDesktopsRules(string what, string os, string? overrideDir, string env, string? userDirsFile, string[] expected)
    {
        string Home(string s) => s.Replace("~", home.Root);
        // Splitting at the first = only leaves later ones in the value. XDG_DATA_HOME= yields an
        // empty string, not a missing name, which is how the empty-value case differs from the
        // unset one. A name given twice in one row would throw here.
        var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => Home(kv[1]));
        if (userDirsFile is not null)
        {
            // Written before Resolve runs, in the home's .config, where the rows with this text
            // expect it to be found.
            Directory.CreateDirectory(home[".config"]);
            File.WriteAllText(home[".config/user-dirs.dirs"], userDirsFile);
        }

        var dirs = UserDirs.Resolve(overrideDir, Enum.Parse<HostOs>(os), k => vars.GetValueOrDefault(k), WindowsFolders);

        Assert.Equal(expected.Select(Home).ToArray(), new[] { dirs.Config, dirs.Data, dirs.State, dirs.Pictures });
        // Working out the paths must leave the disk alone. The .config folder itself may exist by
        // now, so the schoolyard folder in it is what is checked.
        Assert.False(Directory.Exists("/srv/sy") || Directory.Exists(home[".config/schoolyard"]), $"{what}: resolving made a folder");
    }

    /// <summary>
    /// Answers the folder lookup with fixed Windows paths, and with an empty string for a folder it
    /// does not know. Pictures sit on another drive, so D:\Photos\Schoolyard can only come from
    /// asking for that folder, not from adding to the user profile.
    /// </summary>
    private static string WindowsFolders(Environment.SpecialFolder f) => f switch
    {
        Environment.SpecialFolder.ApplicationData => @"C:\Users\ann\AppData\Roaming",
        Environment.SpecialFolder.LocalApplicationData => @"C:\Users\ann\AppData\Local",
        Environment.SpecialFolder.MyPictures => @"D:\Photos",
        Environment.SpecialFolder.UserProfile => @"C:\Users\ann",
        _ => "",
    };

    [Fact]
    public void ARelativeOverrideBecomesAFullPath()
    {
        var dirs = UserDirs.Under("sy-user");

        // The relative name is joined to the current directory, so the result no longer depends on
        // that directory staying the same.
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "sy-user", "config"), dirs.Config);
        Assert.True(Path.IsPathFullyQualified(dirs.Pictures));
    }
}
