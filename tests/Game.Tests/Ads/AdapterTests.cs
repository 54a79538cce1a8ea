/*
 * Plays the banner, primary interstitial and secondary adapters against simulated networks in a
 * headless game. AdsKit.Game clears the package's statics, sets a 0.01 s frame and configures the
 * networks, so it has to run before a scene with adapters is built. The tests then build a scene,
 * step past the 0.1 s loads, and read the outcome from BannerNet.Banners, the captured log or
 * AdNetworkSimulation. BannerScene supplies the banner scenes, and InputProbe stands for game code
 * that must not see input meant for an ad.
 */
using AdsPackage;
using Schoolyard.Sdks.AdNetworks;
using static AdsPackage.PrimaryAds;

namespace Schoolyard.Game.Tests.Ads;

public sealed class AdapterTests
{
    /// <summary>
    /// Casts the integers straight to the enums, so values outside them, such as 3 or -1, reach the
    /// adapter unchanged. The fields are set before Build because the adapter reads them when the
    /// scene starts.
    /// </summary>
    private static PrimaryAds BannerScene(GameHost game, int size, int position)
    {
        var obj = new SceneObject("Ads");
        var ads = obj.AddComponent<PrimaryAds>();
        ads.showBannerInCurrentScene = true;
        ads.bannerSize = (BannerSize)size;
        ads.bannerPosition = (BannerPosition)position;
        game.Build(obj);
        return ads;
    }

    /// <summary>Out-of-range sizes give the standard banner and out-of-range positions the top; the strip is where it is asked.</summary>
    [Theory]
    [InlineData(0, 3, "standard", BannerNetPosition.Bottom, 320, 620, 640, 100)]
    [InlineData(1, 1, "IAB", BannerNetPosition.TopLeft, 0, 0, 936, 120)]
    [InlineData(2, 5, "smart", BannerNetPosition.BottomRight, 0, 656, 1280, 64)]
    [InlineData(0, 2, "standard", BannerNetPosition.TopRight, 640, 0, 640, 100)]
    [InlineData(1, 4, "IAB", BannerNetPosition.BottomLeft, 0, 600, 936, 120)]
    [InlineData(2, 0, "smart", BannerNetPosition.Top, 0, 0, 1280, 64)]
    [InlineData(3, 6, "standard", BannerNetPosition.Top, 320, 0, 640, 100)]
    [InlineData(-1, -1, "standard", BannerNetPosition.Top, 320, 0, 640, 100)]
    public void The_banner_comes_up_at_the_size_and_place_asked_for(int size, int position, string sdkSize, BannerNetPosition sdkPosition,
        float x, float y, float w, float h)
    {
        using var game = AdsKit.Game(AdsKit.Networks());
        using var log = new LogCapture();
        BannerScene(game, size, position);
        // The clock is read after the scene is built, so the range below measures only the wait
        // from there to the visible banner: nominally 0.4 s, with slack for a few 0.01 s frames.
        var start = game.Runtime.Time.UnscaledTime;

        Assert.True(game.Host.StepUntil(() => BannerNet.Banners.Any(b => b.IsVisible)));
        // 0.3 s before the request, 0.1 s for the request to come back.
        Assert.InRange(game.Runtime.Time.UnscaledTime - start, 0.38, 0.43);
        var banner = Assert.Single(BannerNet.Banners);
        Assert.Equal((sdkSize, sdkPosition), (banner.Size.Name, banner.Position));
        // The rectangle follows from a 1280x720 screen. A standard strip of 640x100 at the bottom
        // sits at x = (1280 - 640) / 2 = 320 and y = 720 - 100 = 620.
        Assert.Equal(new ScreenRect(x, y, w, h), UILayout.RectOf(banner.View!, game.Runtime.Screen));
        Assert.Single(log.Lines, l => l.Message == "Showing Banner Ad");
    }

    [Fact]
    public void A_banner_goes_when_removed_or_replaced_and_when_its_scene_goes()
    {
        using var game = AdsKit.Game(AdsKit.Networks());
        var ads = BannerScene(game, 0, 3);
        // Long enough for the scene's own banner, which takes about 0.4 s, to be up before another
        // is asked for.
        game.Host.StepSeconds(0.5);

        ads.ShowBanner();
        game.Host.StepSeconds(0.2);
        // Banners still lists the replaced banner, now hidden, ahead of its successor. Visibility
        // is therefore what counts here, not the length of the list.
        Assert.Equal([false, true], BannerNet.Banners.Select(b => b.IsVisible));
        ads.RemoveBanner();
        Assert.DoesNotContain(BannerNet.Banners, b => b.IsVisible);

        ads.ShowBanner();
        game.Host.StepSeconds(0.2);
        // Building another scene unloads this one without any call to RemoveBanner, so the banner
        // has to go with its scene.
        game.Build(new SceneObject("Next"));
        Assert.DoesNotContain(BannerNet.Banners, b => b.IsVisible);
    }

    [Fact]
    public void With_ads_removed_there_is_no_banner_but_both_interstitials_still_load()
    {
        using var game = AdsKit.Game(AdsKit.Networks());
        // Written before the scene is built, so the banner adapter finds ads already removed when
        // it starts.
        game.Preferences.SetInt(PrefsConstants.ADS_REMOVED, 1);
        var obj = BannerScene(game, 0, 3).SceneObject;
        // BannerScene has already built the scene, so these two adapters join an object that is
        // live.
        obj.AddComponent<SecondaryAds>();
        obj.AddComponent<PrimaryInterstitial>();
        game.Host.StepSeconds(1.0);

        Assert.Empty(BannerNet.Banners);
        Assert.True(PrimaryInterstitial.Instance!.isInterstitialLoaded());
        Assert.True(SecondaryAds.Instance!.hasSecondaryInterstitial());
    }

    [Fact]
    public void A_later_primary_interstitial_destroys_its_own_object_and_asks_for_nothing()
    {
        using var game = AdsKit.Game(AdsKit.Networks());
        using var log = new LogCapture();
        var first = new SceneObject("First");
        var kept = first.AddComponent<PrimaryInterstitial>();
        game.Build(first);

        // The first object is persistent and outlives its scene, which is how a second
        // interstitial comes to meet it when this scene is built.
        var second = new SceneObject("Second");
        second.AddComponent<PrimaryInterstitial>();
        game.Build(second);
        game.Host.StepSeconds(0.5);

        Assert.True(second.IsDestroyed);
        Assert.Same(kept, PrimaryInterstitial.Instance);
        Assert.True(first.IsAlive() && first.Persistent);
        // One interstitial line for the whole run shows that the refused component made no request
        // of its own.
        Assert.Single(log.Lines, l => l.Message.StartsWith("BannerNet: interstitial", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_primary_interstitial_starts_its_network_once_the_first_frame_is_up_or_at_once_when_shown_before(bool showAtOnce)
    {
        using var game = AdsKit.Game(AdsKit.Networks());
        using var log = new LogCapture();
        var obj = new SceneObject("Interstitial Ads");
        var ads = obj.AddComponent<PrimaryInterstitial>();
        // The network's start is seen only through its log line, so the capture has to exist
        // before the scene is loaded.
        static bool Started(LogCapture log) => log.Lines.Any(l => l.Message == "BannerNet: started");
        // Started, and its first frame run, as the first scene's is before it is drawn.
        game.Runtime.LoadSceneFromObjects("Test", [obj]);
        game.Host.Step();

        if (showAtOnce) ads.ShowInsterstitial();
        // One frame has run. Without an early show call the network is still waiting; with one,
        // the call itself has started it, before the next frame.
        Assert.Equal(showAtOnce, Started(log));
        game.Host.Step();
        Assert.True(Started(log));

        game.Host.StepSeconds(0.5);
        // An early show call must not lead to a second request when the normal start comes round,
        // so one request is expected in both cases.
        Assert.Single(log.Lines, l => l.Message.StartsWith("BannerNet: interstitial", StringComparison.Ordinal));
        Assert.True(ads.isInterstitialLoaded());
    }

    [Fact]
    public void The_newest_primary_and_secondary_adapters_are_the_registered_ones()
    {
        using var game = AdsKit.Game(AdsKit.Networks());
        var older = new SceneObject("Older");
        older.AddComponent<PrimaryAds>();
        older.AddComponent<SecondaryAds>();
        var newer = new SceneObject("Newer");
        var primary = newer.AddComponent<PrimaryAds>();
        var secondary = newer.AddComponent<SecondaryAds>();
        // The later object takes over both registrations. This is the reverse of
        // PrimaryInterstitial, where the first one stays and the later one is destroyed.
        game.Build(older, newer);

        Assert.Same(primary, PrimaryAds.Instance);
        Assert.Same(secondary, SecondaryAds.Instance);
    }

    [Fact]
    public void A_closed_interstitial_asks_for_the_next_and_the_game_never_sees_the_closing_click()
    {
        using var game = AdsKit.Game(AdsKit.Networks());
        var probe = new SceneObject("Probe");
        var seen = probe.AddComponent<InputProbe>();
        var obj = new SceneObject("Interstitial Ads");
        var ads = obj.AddComponent<PrimaryInterstitial>();
        game.Build(probe, obj);
        game.Host.StepSeconds(0.2);

        ads.ShowInsterstitial();
        Assert.Equal(SimulatedNetwork.BannerNet, AdNetworkSimulation.OnScreen?.Network);
        Assert.True(Input.IsCaptured);
        // The click and the Esc tap take two frames each, 0.04 s in all, well short of the 0.5 s
        // before the ad may be closed. Both must leave it on screen.
        AdsKit.ClickAdButton(game);
        AdsKit.Tap(game, Key.Escape);
        Assert.NotNull(AdNetworkSimulation.OnScreen);

        game.Host.StepSeconds(0.5);
        AdsKit.ClickAdButton(game);
        Assert.Null(AdNetworkSimulation.OnScreen);
        // Closing uses up the loaded ad. The next needs 0.1 s to arrive, so nothing is loaded
        // right after the click's two frames.
        Assert.False(ads.isInterstitialLoaded());
        Assert.False(Input.IsCaptured);

        Assert.True(game.Host.StepUntil(ads.isInterstitialLoaded, maxSeconds: 0.2));
        ads.ShowInsterstitial();
        Assert.Equal(2, AdNetworkSimulation.History.Count);
        // The probe polled input throughout, including the frame of the release that closed the
        // ad. Zero means that neither half of a click or key tap got through.
        Assert.Equal(0, seen.Presses);
    }

    [Fact]
    public void Asking_to_show_with_nothing_loaded_shows_nothing_asks_for_one_and_still_says_it_showed()
    {
        // With a primary fill rate of 0 the first request comes back empty. Configure then
        // switches to networks that always fill, so an ad can arrive only through a new request,
        // the one made by the show call.
        using var game = AdsKit.Game(AdsKit.Networks(primary: false));
        using var log = new LogCapture();
        var obj = new SceneObject("Interstitial Ads");
        var ads = obj.AddComponent<PrimaryInterstitial>();
        game.Build(obj);
        game.Host.StepSeconds(0.3);
        AdNetworkSimulation.Configure(AdsKit.Networks());

        ads.ShowInsterstitial();
        Assert.Null(AdNetworkSimulation.OnScreen);
        // The line is written although nothing is on screen, and the match is exact, capitals
        // included.
        Assert.Single(log.Lines, l => l.Message == "Showing INterstitial");
        Assert.True(game.Host.StepUntil(ads.isInterstitialLoaded, maxSeconds: 0.3));
    }

    /// <summary>Counts what the game's own readers of input see.</summary>
    private sealed class InputProbe : Component
    {
        /// <summary>
        /// Presses and releases both count, so one full click or key tap seen by the game adds 2.
        /// </summary>
        public int Presses;

        public override void OnUpdate()
        {
            if (Input.GetMouseButtonDown(MouseButton.Left) || Input.GetMouseButtonUp(MouseButton.Left)) Presses++;
            if (Input.GetKeyDown(Key.Escape) || Input.GetKeyUp(Key.Escape)) Presses++;
        }
    }
}
