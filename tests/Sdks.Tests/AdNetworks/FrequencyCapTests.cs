using Schoolyard.Sdks.AdNetworks;

namespace Schoolyard.Sdks.Tests.AdNetworks;

/// <summary>How often the networks fill full-screen ads: none in the grace at the start of a run, one per cap each.</summary>
public sealed class FrequencyCapTests
{
    private const float Cap = 10f;
    private const float Grace = 5f;

    /// <summary>Seconds between the test's requests; the video network asks again as often by itself.</summary>
    private const float Poll = 1f;

    // A fill comes back one request's time (0.1 s) after the first request made once the cap is over, polled each
    // second: so at most a poll, an answer and a frame late.
    private const double Late = Poll + 0.1 + 0.1;

    private static AdNetworkSettings Networks(float cap, float grace) => new()
    {
        InterstitialLoadSeconds = 0.1f,
        BannerLoadSeconds = 0.1f,
        CachedLoadSeconds = 0.1f,
        VideoLoadSeconds = 0.1f,
        VideoRetrySeconds = Poll,
        // The tests make every request themselves.
        CacheAfterShow = false,
        CloseAfterSeconds = 0.2f,
        VideoSeconds = 0.3f,
        SkipAfterSeconds = 0.1f,
        FullscreenCapSeconds = cap,
        FullscreenGraceSeconds = grace,
        Seed = 1,
    };

    private static HeadlessHost Loop(AdNetworkSettings settings)
    {
        var host = new HeadlessHost(new RuntimeServices(), fixedDelta: 0.05f);
        AdNetworkSimulation.Configure(settings);
        return host;
    }

    /// <summary>One network's full-screen ads as an app drives them: ask, see whether one came, put it up.</summary>
    private sealed class Driver(string name)
    {
        private BannerNetInterstitial? interstitial;

        public SimulatedNetwork Network { get; } = Enum.Parse<SimulatedNetwork>(name.Split(' ')[0]);

        private bool Rewarded => name.EndsWith("rewarded", StringComparison.Ordinal);

        public void Start()
        {
            var settings = AdNetworkSimulation.Settings;
            switch (Network)
            {
                case SimulatedNetwork.BannerNet: BannerNet.Initialize(settings, _ => { }); break;
                case SimulatedNetwork.CacheNet: CacheNet.Initialize(settings); break;
                // The video network asks for its first video as it starts, and again by itself after each answer.
                default: VideoNet.Initialize("game", testMode: false, settings); break;
            }
        }

        public void Request()
        {
            if (Network == SimulatedNetwork.BannerNet)
            {
                interstitial = new BannerNetInterstitial("unit");
                interstitial.LoadAd(new BannerNetRequest());
            }
            else if (Network == SimulatedNetwork.CacheNet) CacheNet.CacheInterstitial(CacheNetLocation.Default);
        }

        public bool Filled => Network switch
        {
            SimulatedNetwork.BannerNet => interstitial?.IsLoaded() == true,
            SimulatedNetwork.CacheNet => CacheNet.HasInterstitial(CacheNetLocation.Default),
            _ => VideoNet.IsReady(),
        };

        public void Show()
        {
            switch (Network)
            {
                case SimulatedNetwork.BannerNet: interstitial!.Show(); break;
                case SimulatedNetwork.CacheNet: CacheNet.ShowInterstitial(CacheNetLocation.Default); break;
                default:
                    if (Rewarded) VideoNet.Show(VideoNet.RewardedPlacement, new VideoNetShowOptions { resultCallback = _ => { } });
                    else VideoNet.Show();
                    break;
            }
        }
    }

    /// <summary>Asks each poll until the network fills, for at most this long; the real time its ad came back, or null.</summary>
    private static double? FirstFill(HeadlessHost host, Driver net, double within)
    {
        var time = host.Runtime.Time;
        var end = time.UnscaledTime + within;
        var ask = time.UnscaledTime;
        while (time.UnscaledTime < end)
        {
            if (time.UnscaledTime >= ask)
            {
                net.Request();
                ask += Poll;
            }
            host.Step();
            if (net.Filled) return time.UnscaledTime;
        }
        return null;
    }

    /// <summary>Puts the filled ad up and closes it as soon as it lets itself be closed; the real time it went up.</summary>
    private static double ShowAndClose(HeadlessHost host, Driver net)
    {
        net.Show();
        Assert.Equal(net.Network, AdNetworkSimulation.OnScreen?.Network);
        var shownAt = AdNetworkSimulation.History[^1].ShownAt;
        Assert.True(host.StepUntil(() => AdNetworkSimulation.View?.CanAct == true, maxSeconds: 2));
        host.Input!.Tap(Key.Escape);
        host.Step(2);
        Assert.Null(AdNetworkSimulation.OnScreen);
        return shownAt;
    }

    [Theory]
    [InlineData("BannerNet")]
    [InlineData("CacheNet")]
    [InlineData("VideoNet")]
    public void No_full_screen_request_fills_in_the_grace_at_the_start_of_a_run(string network)
    {
        var host = Loop(Networks(cap: 0f, grace: Grace));
        var net = new Driver(network);
        net.Start();

        Assert.InRange(FirstFill(host, net, within: Grace + 3) ?? double.NaN, Grace, Grace + Late);
    }

    [Theory]
    [InlineData("BannerNet")]
    [InlineData("CacheNet")]
    [InlineData("VideoNet")]
    [InlineData("VideoNet rewarded")]
    public void After_a_shown_ad_its_network_fills_again_only_once_the_cap_is_over(string network)
    {
        var host = Loop(Networks(cap: Cap, grace: 0f));
        var net = new Driver(network);
        net.Start();
        Assert.NotNull(FirstFill(host, net, within: 0.5));

        var shownAt = ShowAndClose(host, net);
        var since = host.Runtime.Time.UnscaledTime - shownAt;
        Assert.InRange(AdNetworkSimulation.FullscreenWait(net.Network), Cap - since - 1e-3, Cap - since + 1e-3);
        Assert.InRange((FirstFill(host, net, within: Cap + 3) ?? double.NaN) - shownAt, Cap, Cap + Late);
        Assert.Equal(0, AdNetworkSimulation.FullscreenWait(net.Network));
    }

    [Fact]
    public void Each_network_counts_only_its_own_ads()
    {
        var host = Loop(Networks(cap: Cap, grace: 0f));
        var banner = new Driver("BannerNet");
        banner.Start();
        Assert.NotNull(FirstFill(host, banner, within: 0.5));
        ShowAndClose(host, banner);

        // Asked only after the other network's ad: still filled, and shown.
        var cache = new Driver("CacheNet");
        var video = new Driver("VideoNet");
        cache.Start();
        video.Start();
        Assert.NotNull(FirstFill(host, cache, within: 0.5));
        Assert.NotNull(FirstFill(host, video, within: 0.5));
        ShowAndClose(host, cache);
        ShowAndClose(host, video);
        Assert.Null(FirstFill(host, banner, within: 2));

        Assert.Equal([SimulatedNetwork.BannerNet, SimulatedNetwork.CacheNet, SimulatedNetwork.VideoNet],
            AdNetworkSimulation.History.Select(r => r.Network));
        var waits = AdNetworkSimulation.History.Select(r => AdNetworkSimulation.FullscreenWait(r.Network)).ToArray();
        Assert.All(waits, w => Assert.InRange(w, Cap - 5, Cap));
        Assert.True(waits[0] < waits[1] && waits[1] < waits[2], "each network counts from its own ad");
    }

    [Theory]
    [InlineData("BannerNet")]
    [InlineData("CacheNet")]
    [InlineData("VideoNet")]
    public void A_cap_and_a_grace_of_0_let_every_request_fill(string network)
    {
        var host = Loop(Networks(cap: 0f, grace: 0f));
        var net = new Driver(network);
        net.Start();
        Assert.NotNull(FirstFill(host, net, within: 0.5));

        var shownAt = ShowAndClose(host, net);
        Assert.InRange((FirstFill(host, net, within: 1) ?? double.NaN) - shownAt, 0, 1);
        ShowAndClose(host, net);
        Assert.Equal(2, AdNetworkSimulation.History.Count);
    }

    /// <summary>What the app sees of a capped request is what it sees of an empty one, so it reacts the same way.</summary>
    [Fact]
    public void A_capped_request_comes_back_as_an_ordinary_no_fill_and_banners_are_never_capped()
    {
        using var log = new LogLines();
        var host = Loop(Networks(cap: Cap, grace: 60f));
        BannerNet.Initialize(AdNetworkSimulation.Settings, _ => { });
        CacheNet.Initialize(AdNetworkSimulation.Settings);
        VideoNet.Initialize("game", testMode: false, AdNetworkSimulation.Settings);
        var interstitial = new BannerNetInterstitial("unit");
        interstitial.LoadAd(new BannerNetRequest());
        var banner = new BannerNetBanner("strip", BannerNetSize.Standard, BannerNetPosition.Bottom);
        banner.LoadAd(new BannerNetRequest());
        CacheNet.CacheInterstitial(CacheNetLocation.Default);
        host.StepSeconds(0.3);

        Assert.Equal(BannerNetAdState.Failed, interstitial.State);
        Assert.False(CacheNet.HasInterstitial(CacheNetLocation.Default));
        Assert.False(VideoNet.IsReady());
        Assert.True(banner.IsVisible);

        VideoNetResult? result = null;
        VideoNet.Show(VideoNet.RewardedPlacement, new VideoNetShowOptions { resultCallback = r => result = r });
        interstitial.Show();
        CacheNet.ShowInterstitial(CacheNetLocation.Default);
        host.Step();
        Assert.Equal(VideoNetResult.Failed, result);
        Assert.Empty(AdNetworkSimulation.History);
        Assert.Equal(3, log.Lines.Count(l => l.Contains("(capped for 60 s)", StringComparison.Ordinal)));
    }

    private sealed class LogLines : IDisposable
    {
        private readonly IDisposable listening;

        public LogLines() => listening = Log.Listen((_, message) => { lock (Lines) Lines.Add(message); });

        public List<string> Lines { get; } = new();

        public void Dispose() => listening.Dispose();
    }
}
