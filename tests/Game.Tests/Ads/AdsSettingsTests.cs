/*
 * Checks how the package's settings are read from resource files and preferences, and how the
 * network settings reach the simulated networks. Host writes the given files under a temporary
 * root, clears the cached settings and starts a loop over that folder. Settings are then read
 * through static getters, while the network file is read only once Start has run an adapter.
 * Dispose empties the hosts' scenes and deletes the folder.
 */
using AdsPackage;
using Schoolyard.Sdks.AdNetworks;

namespace Schoolyard.Game.Tests.Ads;

public sealed class AdsSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and leftover
    /// files can't leak between cases.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), $"schoolyard-ads-{Guid.NewGuid():N}");
    private readonly List<HeadlessHost> hosts = new();

    /// <summary>
    /// Host writes straight into this folder, so it has to exist first.
    /// </summary>
    public AdsSettingsTests() => Directory.CreateDirectory(Path.Combine(root, "resources"));

    public void Dispose()
    {
        // The persistent interstitial would otherwise stay registered for the tests after this one.
        foreach (var host in hosts)
        {
            // The roots are copied to an array first, so destroying them can't disturb the walk
            // over the runtime's objects.
            foreach (var o in host.Runtime.Objects.Where(o => o.Transform.Parent is null).ToArray()) SceneObject.Destroy(o);
            host.Runtime.LoadSceneFromObjects("", []);
        }
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A loop over a content folder of the test's own, holding only the resource files given.</summary>
    private HeadlessHost Host(IPreferenceStore? store = null, params (string Name, string Json)[] files)
    {
        // Files are written and the cached statics cleared before the host exists, so the first
        // getter called afterwards loads from this folder. A second call in one test acts as a new
        // run over the same files.
        foreach (var (name, json) in files) File.WriteAllText(Path.Combine(root, "resources", name + ".asset.json"), json);
        AdsKit.FreshRun();
        var host = new HeadlessHost(GameSetup.CreateServices(new ContentStore(root), store));
        hosts.Add(host);
        return host;
    }

    /// <summary>A scene holding only this adapter, through its first frame: the adapter has started its network.</summary>
    private static void Start(HeadlessHost host, Type adapter)
    {
        var obj = new SceneObject("Ads");
        obj.AddComponent((Component)Activator.CreateInstance(adapter)!);
        host.Runtime.LoadSceneFromObjects("Test", [obj]);
        // The interstitial starts its network once the first frame is up.
        host.Step(2);
    }

    [Fact]
    public void Without_the_resource_files_every_value_is_its_default_and_the_log_says_why()
    {
        using var log = new LogCapture();
        Host();

        Assert.Equal("Version 1.09 beta 1", new AdsSettings().getAdPackageVersion());
        string[] ids = [AdsSettings.getVideoAppId(), AdsSettings.getBannerId(), AdsSettings.getInsterstitialId(),
            AdsSettings.getExtraAppId(), AdsSettings.getExtraZoneId()];
        // The default ids are made of capitals and underscores. That the five differ shows no
        // getter returns another's value.
        Assert.All(ids, id => Assert.Matches("^[A-Z_]+$", id));
        Assert.Equal(5, ids.Distinct().Count());
        Assert.Equal((false, 0.01f, 1f, 300, 0.2f), (GameSettings.getIsTestBuild(), GameSettings.getPausedTimeScale(),
            GameSettings.getResumedTimeScale(), GameSettings.getUiAnimationDistance(), GameSettings.getUIAnimationDuration()));
        Assert.Equal(("MainMenu", "GamePlay", null), (GameSettings.getMainMenuSceneName(), GameSettings.getGamePlaySceneName(),
            GameSettings.getButtonClickSound()));
        // Two warnings, one for each missing settings file, although many getters were called: the
        // defaults are kept after the first failed load.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("not found", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_file_of_another_type_or_a_broken_one_gives_the_defaults_with_a_log_line()
    {
        using var log = new LogCapture();
        // The first file is valid JSON that names another type; the second breaks off inside a
        // value. They fail in different ways, logged as a warning and as an error.
        Host(null, ("Ads Settings", """{ "type": "MenuLinks" }"""), ("Game Settings", """{ "type": "GameSettings", "isTestBuild": tru """));

        Assert.Equal("PRIMARY_NETWORK_BANNER_UNIT_ID", AdsSettings.getBannerId());
        Assert.False(GameSettings.getIsTestBuild());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("is a MenuLinks, not AdsSettings", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("settings 'Game Settings' not loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void The_asset_is_loaded_once_and_setters_on_any_object_write_the_shared_one()
    {
        Host(null, ("Ads Settings", """{ "type": "AdsSettings", "BannerId": "first" }"""));
        Assert.Equal("first", AdsSettings.getBannerId());

        // The file changes after the first read, and the getter must still return the value loaded
        // then.
        File.WriteAllText(Path.Combine(root, "resources", "Ads Settings.asset.json"), """{ "type": "AdsSettings", "BannerId": "second" }""");
        Assert.Equal("first", AdsSettings.getBannerId());
        // The setter is called on a throwaway object, yet the static getter sees the change, so it
        // writes to the shared settings.
        new AdsSettings().SetBannerId("third");
        Assert.Equal("third", AdsSettings.getBannerId());
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_ui_animation_switch_lives_in_the_preferences(int? stored, bool reads)
    {
        var store = new MemoryPreferenceStore();
        // Null leaves the key absent, which reads as false. Only 1 reads as true; 2 does not.
        if (stored is { } v) store.SetInt("SHOW_UI_ANIMATION_ADS_PACKAGE", v);
        Host(store);
        Assert.Equal(reads, GameSettings.getIsShowUiAnimation());

        new GameSettings().SetIsShowUiAnimation(!reads);
        // A second host over the same store clears the cached settings, so the flipped value can
        // only come from the preferences. Starting from 2, it reads false, is set to true, and is
        // stored as 1.
        Host(store);
        Assert.Equal(!reads, GameSettings.getIsShowUiAnimation());
        Assert.Equal(reads ? 0 : 1, store.GetInt("SHOW_UI_ANIMATION_ADS_PACKAGE"));
    }

    [Fact]
    public void Network_settings_out_of_range_are_brought_in_with_a_log_line()
    {
        using var log = new LogCapture();
        Start(Host(null, (AdNetworkSettings.AssetName, """{ "type": "AdNetworkSettings", "BannerFillRate": 3, "VideoSeconds": -1 }""")),
            typeof(VideoAds));

        // The two values are brought in differently: a fill rate of 3 is cut to its limit of 1,
        // while a length of -1 s becomes 6 s, not 0. Each gives one warning.
        Assert.Equal((1f, 6f), (AdNetworkSimulation.Settings.BannerFillRate, AdNetworkSimulation.Settings.VideoSeconds));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("ad networks:", StringComparison.Ordinal)));
    }

    /// <summary>Every adapter hands the package's "Ad Networks" file to the network it starts; the networks never read the game.</summary>
    [Theory]
    [InlineData(typeof(PrimaryAds))]
    [InlineData(typeof(PrimaryInterstitial))]
    [InlineData(typeof(SecondaryAds))]
    [InlineData(typeof(VideoAds))]
    public void Each_adapter_starts_its_network_with_the_network_settings_file(Type adapter)
    {
        Start(Host(null, (AdNetworkSettings.AssetName, """{ "type": "AdNetworkSettings", "Seed": 42, "CloseAfterSeconds": 9 }""")), adapter);

        // Both values come from the file, so finding them in the simulation shows that this
        // adapter alone was enough to pass the file on.
        Assert.Equal((42, 9f), (AdNetworkSimulation.Settings.Seed, AdNetworkSimulation.Settings.CloseAfterSeconds));
    }
}
