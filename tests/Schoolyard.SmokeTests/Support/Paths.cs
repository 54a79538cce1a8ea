namespace Schoolyard.SmokeTests.Support;

/// <summary>Where the built game, this test assembly and the artifacts folder are.</summary>
public static class Paths
{
    public static string RepoRoot { get; } = FindRepoRoot();

    public static string Artifacts
    {
        get
        {
            var dir = Path.Combine(RepoRoot, "artifacts");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static string TestAssembly => typeof(Paths).Assembly.Location;

    /// <summary>
    /// The game as built beside the tests (the project reference copies it here with its content); failing that,
    /// the game's own build output for the same configuration.
    /// </summary>
    public static string GameDll
    {
        get
        {
            var here = AppContext.BaseDirectory;
            if (IsRunnable(here)) return Path.Combine(here, "Schoolyard.dll");
            var configuration = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar)).Parent?.Name ?? "Debug";
            var own = Path.Combine(RepoRoot, "src", "Schoolyard", "bin", configuration, "net10.0");
            if (IsRunnable(own)) return Path.Combine(own, "Schoolyard.dll");
            throw new FileNotFoundException($"no runnable Schoolyard.dll beside the tests ({here}) nor in {own}; build the solution first");
        }
    }

    private static bool IsRunnable(string dir) =>
        File.Exists(Path.Combine(dir, "Schoolyard.dll"))
        && File.Exists(Path.Combine(dir, "Schoolyard.runtimeconfig.json"))
        && Directory.Exists(Path.Combine(dir, "content", "scenes"));

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Schoolyard.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Schoolyard.slnx above {AppContext.BaseDirectory}");
    }

    public static string NewTempDir(string prefix)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
