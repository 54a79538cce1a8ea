namespace Schoolyard.Engine;

/// <summary>
/// Where the game keeps the user's files: preferences and settings (Config), analytics (Data), logs (State) and
/// screenshots (Pictures), following each desktop's conventions. An override folder puts all four under one
/// place, for tests and portable installs. Nothing is created here; whoever writes a file makes its folder.
/// </summary>
public sealed class UserDirs
{
    public const string OverrideVariable = "SCHOOLYARD_USER_DIR";
    private const string UnixName = "schoolyard";
    private const string Name = "Schoolyard";

    private UserDirs(string config, string data, string state, string pictures)
    {
        Config = config;
        Data = data;
        State = state;
        Pictures = pictures;
    }

    public string Config { get; }
    public string Data { get; }
    public string State { get; }
    public string Pictures { get; }

    /// <summary>All four under one folder: DIR/config, DIR/data, DIR/state, DIR/pictures.</summary>
    public static UserDirs Under(string dir)
    {
        var root = Path.GetFullPath(dir);
        return new UserDirs(Path.Combine(root, "config"), Path.Combine(root, "data"), Path.Combine(root, "state"), Path.Combine(root, "pictures"));
    }

    /// <summary>The override folder if given (else the SCHOOLYARD_USER_DIR variable), otherwise the desktop's own places.</summary>
    public static UserDirs Resolve(string? overrideDir) =>
        Resolve(overrideDir, CurrentOs(), Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f));

    internal static HostOs CurrentOs() =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    /// <param name="env">Reads an environment variable.</param>
    /// <param name="folder">The system's known folders; on Windows these are the source of truth, elsewhere only a fallback for HOME.</param>
    internal static UserDirs Resolve(string? overrideDir, HostOs os, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return Under(overrideDir);
        if (env(OverrideVariable) is { Length: > 0 } fromEnv) return Under(fromEnv);
        return os switch
        {
            HostOs.Windows => Windows(env, folder),
            HostOs.MacOS => MacOS(Home(env, folder)),
            _ => Xdg(env, Home(env, folder)),
        };
    }

    private static UserDirs Xdg(Func<string, string?> env, string home)
    {
        var configHome = XdgBase(env("XDG_CONFIG_HOME")) ?? Unix(home, ".config");
        var pictures = XdgBase(env("XDG_PICTURES_DIR")) ?? PicturesFromUserDirsFile(configHome, home) ?? Unix(home, "Pictures");
        return new UserDirs(
            Unix(configHome, UnixName),
            Unix(XdgBase(env("XDG_DATA_HOME")) ?? Unix(home, ".local", "share"), UnixName),
            Unix(XdgBase(env("XDG_STATE_HOME")) ?? Unix(home, ".local", "state"), UnixName),
            Unix(pictures, Name));
    }

    /// <summary>The base directory rules say a relative or empty value is to be ignored.</summary>
    private static string? XdgBase(string? value) => value is { Length: > 0 } && value[0] == '/' ? value : null;

    /// <summary>
    /// The desktop names the pictures folder in user-dirs.dirs (it is "Bilder" or "Images" on many machines);
    /// lines there read XDG_PICTURES_DIR="$HOME/Bilder".
    /// </summary>
    private static string? PicturesFromUserDirsFile(string configHome, string home)
    {
        string[] lines;
        try
        {
            var file = Unix(configHome, "user-dirs.dirs");
            if (!File.Exists(file)) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home.TrimEnd('/') + value["$HOME".Length..];
            // "$HOME/" alone means the desktop turned the folder off; screenshots then go to the usual place.
            var path = XdgBase(value);
            return path is null || path.TrimEnd('/') == home.TrimEnd('/') ? null : path;
        }
        return null;
    }

    private static UserDirs MacOS(string home)
    {
        var support = Unix(home, "Library", "Application Support", Name);
        return new UserDirs(support, Unix(support, "Data"), Unix(home, "Library", "Logs", Name), Unix(home, "Pictures", Name));
    }

    private static UserDirs Windows(Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        var roaming = Known(folder, Environment.SpecialFolder.ApplicationData) ?? env("APPDATA") ?? "";
        var local = Known(folder, Environment.SpecialFolder.LocalApplicationData) ?? env("LOCALAPPDATA") ?? roaming;
        var profile = Known(folder, Environment.SpecialFolder.UserProfile) ?? env("USERPROFILE") ?? roaming;
        var pictures = Known(folder, Environment.SpecialFolder.MyPictures) ?? Win(profile, "Pictures");
        var config = Win(roaming, Name);
        return new UserDirs(config, Win(config, "Data"), Win(local, Name, "Logs"), Win(pictures, Name));
    }

    private static string? Known(Func<Environment.SpecialFolder, string> folder, Environment.SpecialFolder which) =>
        folder(which) is { Length: > 0 } path ? path : null;

    private static string Home(Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        if (XdgBase(env("HOME")) is { } home) return home;
        return Known(folder, Environment.SpecialFolder.UserProfile) ?? Path.GetTempPath();
    }

    // Joined with the target desktop's separator, so the rules of one can be checked on another.
    private static string Unix(string root, params string[] parts) => string.Join('/', [root.TrimEnd('/'), .. parts]);
    private static string Win(string root, params string[] parts) => string.Join('\\', [root.TrimEnd('\\', '/'), .. parts]);
}
