/*
 * Loads the game's real splash and AdsLab scenes over quick simulated networks and checks what a
 * player would see there. Key taps drive the lab's moments, AdNetworkSimulation tells which ad
 * came up, and the panel's labels are read as text. An ad on screen has to be dismissed before the
 * next key, since it captures input.
 */
using AdsPackage;
using Schoolyard.Sdks.AdNetworks;

namespace Schoolyard.Game.Tests.Ads;

public sealed class AdsLabTests
{
    [Fact]
    public void The_splash_keeps_its_interstitial_loaded_into_the_menu()
    {
        using var game = AdsKit.Game(AdsKit.Networks());
        game.Load(GameConstants.Splash);
        Assert.True(game.Host.StepUntil(() => game.Runtime.ActiveSceneName == GameConstants.MainMenu, maxSeconds: 4));

        Assert.True(PrimaryInterstitial.Instance.IsAlive() && PrimaryInterstitial.Instance.isInterstitialLoaded());
    }

    [Fact]
    public void The_lab_shows_each_network_live_and_puts_the_moments_on_keys()
    {
        using var game = AdsKit.Game(AdsKit.Networks());
        game.Load("AdsLab");
        // The slowest item is the banner, which needs about 0.4 s, so each row has settled by now.
        game.Host.StepSeconds(0.6);
        var status = game.Runtime.Find("Canvas/StatusPanel/Status")!.GetComponent<TextLabel>()!;
        Assert.Contains("Video ready: yes", status.Text);
        Assert.Contains("Primary interstitial loaded: yes", status.Text);
        Assert.Contains("Banner: showing", status.Text);

        AdsKit.Tap(game, Key.Digit1);
        game.Host.StepSeconds(0.3);
        Assert.Equal(SimulatedNetwork.BannerNet, AdNetworkSimulation.OnScreen?.Network);
        AdsKit.Dismiss(game);

        AdsKit.Tap(game, Key.Digit6);
        Assert.Equal(("rewardedVideo", true), (AdNetworkSimulation.OnScreen?.Placement, AdNetworkSimulation.OnScreen?.ReportsResult));
        AdsKit.Dismiss(game);

        AdsKit.Tap(game, Key.R);
        AdsKit.Tap(game, Key.Digit5);
        game.Host.StepSeconds(0.5);
        // The count stays at the two ads shown earlier: R has removed ads, so the moment on key 5
        // adds nothing.
        Assert.Equal(2, AdNetworkSimulation.History.Count);
        Assert.Contains("Ads removed: yes", status.Text);
    }

    [Fact]
    public void The_lab_counts_down_to_each_networks_next_full_screen_fill_beside_its_row()
    {
        var networks = AdsKit.Networks();
        // The cap has to be set before AdsKit.Game, which passes these settings to the networks.
        networks.FullscreenCapSeconds = 30f;
        using var game = AdsKit.Game(networks);
        game.Load("AdsLab");
        game.Host.StepSeconds(0.6);
        var fills = game.Runtime.Find("Canvas/StatusPanel/Fills")!.GetComponent<TextLabel>()!;
        Assert.Equal("VideoNet ready\nBannerNet ready\nCacheNet ready", fills.Text);

        // The loading ad comes from the primary network, on the second row.
        AdsKit.Tap(game, Key.Digit1);
        game.Host.StepSeconds(0.3);
        AdsKit.Dismiss(game);
        // Part of a second has gone while the ad was up, so either 30 or 29 may be displayed. Only
        // the network that showed the ad counts down.
        Assert.Matches(@"^VideoNet ready\nBannerNet (29|30) s\nCacheNet ready$", fills.Text);
        Assert.EndsWith("Full-screen cap 30 s, no grace", game.Runtime.Find("Canvas/StatusPanel/Status")!.GetComponent<TextLabel>()!.Text);
    }
}
