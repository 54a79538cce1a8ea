/*
 * Checks which ad network AdsHandler picks at each moment of play, after what delay, and when it
 * must show nothing. Order, Has and Call form a small model of the policy: the large theory
 * predicts the ad from them and compares it with AdNetworkSimulation.History. AdsKit.PolicyScene
 * builds the handler with its adapters and gives them time to load, so it comes before any moment
 * is called. The remaining tests cover scene changes, duplicate handlers, kept preferences and the
 * objective text behind a loading ad.
 */
using AdsPackage;
using Schoolyard.Sdks.AdNetworks;

namespace Schoolyard.Game.Tests.Ads;

public sealed class PlacementPolicyTests
{
    public enum Moment { Loading, Complete, Fail, Home, Pause, Rewarded, Startup }

    /// <summary>One network a moment may show, how, and how long after the call (real seconds).</summary>
    private sealed record Try(SimulatedNetwork Network, string Placement, double Delay, bool Skippable = false, bool ReportsResult = false);

    /// <summary>
    /// The placement that History reports for the primary network's interstitial.
    /// </summary>
    private const string Unit = "bannernet-test-interstitial-schoolyard";
    /// <summary>
    /// The number in a name is the delay in tenths of a second: 3 for the loading moment, 5 for the
    /// end-of-level moments.
    /// </summary>
    private static readonly Try Primary3 = new(SimulatedNetwork.BannerNet, Unit, 0.3);
    private static readonly Try Secondary3 = new(SimulatedNetwork.CacheNet, CacheNetLocation.Default, 0.3);
    private static readonly Try Primary5 = new(SimulatedNetwork.BannerNet, Unit, 0.5);
    private static readonly Try Secondary5 = new(SimulatedNetwork.CacheNet, CacheNetLocation.Default, 0.5);
    /// <summary>
    /// Uses the same placement as the rewarded moment but reports no result; ReportsResult is what
    /// tells the two apart in History.
    /// </summary>
    private static readonly Try PlainVideo = new(SimulatedNetwork.VideoNet, "rewardedVideo", 0);

    /// <summary>The order of networks per moment: the first that has an ad shows it; none, nothing shows.</summary>
    private static Try[] Order(Moment m) => m switch
    {
        Moment.Loading => [Primary3, Secondary3],
        Moment.Complete or Moment.Fail or Moment.Home => [PlainVideo, Primary5, Secondary5],
        Moment.Pause => [new(SimulatedNetwork.CacheNet, CacheNetLocation.Default, 0), new(SimulatedNetwork.VideoNet, "video", 0, Skippable: true)],
        Moment.Rewarded => [new(SimulatedNetwork.VideoNet, "rewardedVideo", 0, ReportsResult: true)],
        _ => [],
    };

    /// <summary>
    /// The flags are the fill rates given to AdsKit.Networks, so a network "has" an ad exactly when
    /// it was set to fill.
    /// </summary>
    private static bool Has(Try t, bool video, bool primary, bool secondary) => t.Network switch
    {
        SimulatedNetwork.VideoNet => video,
        SimulatedNetwork.BannerNet => primary,
        _ => secondary,
    };

    public static TheoryData<Moment, bool, bool, bool, bool> Cases()
    {
        // Seven moments times four two-way switches gives 7 x 16 = 112 cases.
        var data = new TheoryData<Moment, bool, bool, bool, bool>();
        foreach (var m in Enum.GetValues<Moment>())
            foreach (var video in new[] { true, false })
                foreach (var primary in new[] { true, false })
                    foreach (var secondary in new[] { true, false })
                        foreach (var removed in new[] { false, true })
                            data.Add(m, video, primary, secondary, removed);
        return data;
    }

    private static void Call(AdsHandler h, Moment m)
    {
        switch (m)
        {
            case Moment.Loading: h.showLoadingAd(); break;
            case Moment.Complete: h.showGameCompleteAd(); break;
            case Moment.Fail: h.showGameFailAd(); break;
            case Moment.Home: h.showBackToHomeAd(); break;
            case Moment.Pause: h.showGamePauseAd(); break;
            case Moment.Rewarded: h.showRewardedVideoAd(); break;
            default: h.showStartupAd(); break;
        }
    }

    /// <summary>Each moment, over a frozen game, against every mix of ready networks, with ads on and removed.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_moment_shows_the_first_network_of_its_order_that_has_an_ad(Moment moment, bool video, bool primary, bool secondary, bool removed)
    {
        using var game = AdsKit.Game(AdsKit.Networks(video, primary, secondary));
        if (removed) game.Preferences.SetInt(PrefsConstants.ADS_REMOVED, 1);
        var handler = AdsKit.PolicyScene(game);
        // The adapters must have loaded exactly what was configured, even with ads removed. An
        // empty history later is then the policy's choice and not a load still under way.
        Assert.Equal(video, VideoAds.isAdAvailable());
        Assert.Equal(primary, PrimaryInterstitial.Instance!.isInterstitialLoaded());
        Assert.Equal(secondary, SecondaryAds.Instance!.hasSecondaryInterstitial());

        // Frozen only after loading is done. The waits that follow must run on real time, or a
        // delayed ad would not appear.
        GameTime.TimeScale = 0f;
        var start = game.Runtime.Time.UnscaledTime;
        var routines = game.Runtime.Routines.Count;
        Call(handler, moment);
        // Counted straight after the call, before any step, because a delayed routine will have
        // ended by the time the second is over.
        var delayed = game.Runtime.Routines.Count > routines;
        game.Host.StepSeconds(1.0);

        // Removing ads silences each moment but the rewarded video.
        var skipped = removed && moment != Moment.Rewarded;
        // The first match in order wins. For Fail with no video but both interstitials ready, that
        // is the primary one after 0.5 s; with no match the result is null and nothing may show.
        var expected = skipped ? null : Order(moment).FirstOrDefault(t => Has(t, video, primary, secondary));
        if (expected is null) Assert.Empty(AdNetworkSimulation.History);
        else
        {
            var shown = Assert.Single(AdNetworkSimulation.History);
            Assert.Equal((expected.Network, expected.Placement, expected.Skippable, expected.ReportsResult),
                (shown.Network, shown.Placement, shown.Skippable, shown.ReportsResult));
            // The delay may overrun by one 0.01 s frame, and 0.001 s is allowed for rounding. A
            // 0.3 s wait passes from 0.299 to 0.311.
            Assert.InRange(shown.ShownAt - start, expected.Delay - 1e-3, expected.Delay + 0.011);
        }
        // The delayed routine, and its flag, belong to loading always and to the end-of-level moments without a video.
        var waits = !skipped && (moment == Moment.Loading || (moment is Moment.Complete or Moment.Fail or Moment.Home && !video));
        Assert.Equal(waits, delayed);
        // Read a full second after the call, so the flag must still be set once the wait is over.
        // The field is looked up by name through reflection, so renaming it breaks this test at
        // run time.
        Assert.Equal(waits, AdsKit.Private<bool>(handler, "loadSecondary"));
    }

    [Fact]
    public void A_delayed_ad_whose_scene_is_unloaded_before_its_wait_ends_shows_nothing()
    {
        // Without a video the home moment takes its delayed path too; with one, it would show at
        // once, before the scene could change.
        using var game = AdsKit.Game(AdsKit.Networks(video: false));
        var handler = AdsKit.PolicyScene(game);

        handler.showLoadingAd();
        handler.showBackToHomeAd();
        // Shorter than both waits, 0.3 s and 0.5 s, so the scene goes while both are pending.
        game.Host.StepSeconds(0.2);
        game.Runtime.LoadSceneFromObjects("Next", [new SceneObject("Nothing")]);
        game.Host.StepSeconds(1.0);

        Assert.Empty(AdNetworkSimulation.History);
        // The interstitial outlived the scene and is still loaded, so the history is not empty for
        // want of an ad.
        Assert.True(PrimaryInterstitial.Instance.IsAlive() && PrimaryInterstitial.Instance.isInterstitialLoaded());
    }

    [Fact]
    public void A_second_handler_is_refused_with_an_error_and_the_next_scene_registers_its_own()
    {
        using var game = AdsKit.Game(AdsKit.Networks());
        using var log = new LogCapture();
        var first = new SceneObject("First");
        var handler = first.AddComponent<AdsHandler>();
        var second = new SceneObject("Second");
        second.AddComponent<AdsHandler>();
        game.Build(first, second);

        Assert.Same(handler, AdsHandler.Instance);
        Assert.Equal(["Already Instance defined"], log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));

        var next = new SceneObject("Next");
        var nextHandler = next.AddComponent<AdsHandler>();
        // The new scene replaces the one holding the first handler, so its place is free again and
        // no second error is logged.
        game.Build(next);
        Assert.Same(nextHandler, AdsHandler.Instance);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Removing_ads_is_kept_for_later_runs_and_the_rewarded_video_still_shows()
    {
        var store = new MemoryPreferenceStore();
        // The first game is disposed before the second starts, leaving the store as the only link
        // between the two runs.
        using (var game = AdsKit.Game(AdsKit.Networks(), store))
        {
            AdsKit.PolicyScene(game).RemoveAds();
            Assert.Equal(1, store.GetInt(PrefsConstants.ADS_REMOVED));
        }
        using var later = AdsKit.Game(AdsKit.Networks(), store);
        var handler = AdsKit.PolicyScene(later);
        handler.showLoadingAd();
        handler.showGamePauseAd();
        later.Host.StepSeconds(1.0);
        Assert.Empty(AdNetworkSimulation.History);

        handler.showRewardedVideoAd();
        // No frame is stepped after the call: the rewarded video comes up at once.
        Assert.Equal("rewardedVideo", AdNetworkSimulation.OnScreen?.Placement);
    }

    [Fact]
    public void A_levels_objective_waits_unwritten_behind_the_loading_ad_and_types_itself_out_once_it_is_closed()
    {
        using var game = AdsKit.Game(AdsKit.Networks(video: false));
        // The splash brings the persistent interstitial that the level's loading ad needs, so it
        // has to be loaded before the menu.
        game.Load(GameConstants.Splash);
        game.Load(GameConstants.MainMenu);
        game.Host.StepSeconds(0.5);
        MenuHandler.Instance!.LeveBtnClick(0);
        Assert.True(game.Host.StepUntil(() => game.Runtime.ActiveSceneName == GameConstants.Gameplay, 3));
        game.Host.StepSeconds(0.2);

        // Single also checks that just one ad is up. The view is kept so that its button can be
        // found once closing is allowed.
        var ad = game.Runtime.FindObjectsOfType<FullscreenAdView>().Single(v => !v.IsDone);
        Assert.True(AdScreen.IsUp);
        Assert.Equal("", UIHandler.Instance!.ObjectiveTxt.Text);

        // A click made before CanAct would leave the ad up and the objective waiting.
        Assert.True(game.Host.StepUntil(() => ad.CanAct, 3));
        game.Host.Input!.Click(UILayout.RectOf(ad.ActionButton, game.Runtime.Screen).Center);
        game.Host.Step(2);
        Assert.False(AdScreen.IsUp);
        Assert.True(game.Host.StepUntil(() => UIHandler.Instance.ObjectiveTxt.Text.Length > 0, 1), "the objective did not start typing");
    }
}
