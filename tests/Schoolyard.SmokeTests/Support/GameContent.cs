namespace Schoolyard.SmokeTests.Support;

/// <summary>Copies of the game's content for a run, changed where a test needs it.</summary>
public static class GameContent
{
    /// <summary>
    /// The content with every simulated ad network set to no fill, so no ad covers the road; <paramref name="edit"/>
    /// may then change the copy (its content folder is passed).
    /// </summary>
    public static string WithoutAds(Action<string>? edit = null)
    {
        var source = Path.Combine(Path.GetDirectoryName(Paths.GameDll)!, "content");
        var copy = Path.Combine(Paths.NewTempDir("schoolyard-content"), "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.WriteAllText(Path.Combine(copy, "resources", "Ad Networks.asset.json"),
            """{ "type": "AdNetworkSettings", "BannerFillRate": 0, "InterstitialFillRate": 0, "CachedFillRate": 0, "VideoFillRate": 0 }""");
        edit?.Invoke(copy);
        return copy;
    }

    /// <summary>A user folder whose preferences already hold these values, as if the player had been here before.</summary>
    public static string UserDirWith(IReadOnlyDictionary<string, int> prefs)
    {
        var dir = Paths.NewTempDir("schoolyard-user");
        Directory.CreateDirectory(Path.Combine(dir, "config"));
        File.WriteAllText(Path.Combine(dir, "config", "prefs.json"), System.Text.Json.JsonSerializer.Serialize(prefs));
        return dir;
    }
}
