/*
 * Checks which settings the simulated ad networks run on when several are started with different
 * ones. Each call passes its own seed and fill rate, so the seed read back shows whose settings
 * hold and the fills show that they are in use. The settings are static, and making a new host is
 * what resets them between runs.
 */
using Schoolyard.Sdks.AdNetworks;

namespace Schoolyard.Sdks.Tests.AdNetworks;

public sealed class NetworkStartTests
{
    /// <summary>Quick networks that fill always or never, uncapped, and do not ask again after a miss.</summary>
    private static AdNetworkSettings Networks(float fill, int seed) => new()
    {
        CachedLoadSeconds = 0.1f,
        VideoLoadSeconds = 0.1f,
        CachedFillRate = fill,
        VideoFillRate = fill,
        VideoRetrySeconds = 0f,
        FullscreenCapSeconds = 0f,
        FullscreenGraceSeconds = 0f,
        Seed = seed,
    };

    [Fact]
    public void The_first_network_started_sets_the_settings_of_all_three_and_only_a_testers_settings_replace_them()
    {
        var host = new HeadlessHost(new RuntimeServices());
        CacheNet.Initialize(Networks(fill: 0f, seed: 3));
        VideoNet.Initialize("game", testMode: false, Networks(fill: 1f, seed: 4));
        // The step of 0.2 s outlasts the 0.1 s load time, so an ad missing afterwards is a
        // no-fill, not one still loading.
        CacheNet.CacheInterstitial(CacheNetLocation.Default);
        host.StepSeconds(0.2);

        Assert.Equal(3, AdNetworkSimulation.Settings.Seed);
        // VideoNet passed a fill rate of 1 but stays empty, because CacheNet started first with 0.
        Assert.False(VideoNet.IsReady());
        Assert.False(CacheNet.HasInterstitial(CacheNetLocation.Default));

        AdNetworkSimulation.Configure(Networks(fill: 1f, seed: 5));
        BannerNet.Initialize(Networks(fill: 0f, seed: 6), _ => { });
        CacheNet.CacheInterstitial(CacheNetLocation.Default);
        host.StepSeconds(0.2);

        Assert.Equal(5, AdNetworkSimulation.Settings.Seed);
        Assert.True(CacheNet.HasInterstitial(CacheNetLocation.Default));
    }

    [Fact]
    public void A_new_loop_starts_with_fresh_networks_that_take_the_settings_of_their_own_start()
    {
        new HeadlessHost(new RuntimeServices());
        CacheNet.Initialize(Networks(fill: 0f, seed: 3));

        new HeadlessHost(new RuntimeServices());
        // Seed 0 instead of 3 shows the first loop's settings are gone before any network starts.
        Assert.Equal(0, AdNetworkSimulation.Settings.Seed);
        CacheNet.Initialize(Networks(fill: 1f, seed: 8));
        Assert.Equal((8, 1f), (AdNetworkSimulation.Settings.Seed, AdNetworkSimulation.Settings.CachedFillRate));
    }
}
