using System.Reflection;
using AdsPackage;
using Schoolyard.Sdks.AdNetworks;

namespace Schoolyard.Game.Tests.Ads;

/// <summary>Scenes with the ads package in them, networks with known fill, and the package's run-long state put back.</summary>
internal static class AdsKit
{
    /// <summary>
    /// The package keeps run-long statics (the lazily loaded settings, the video alternation count, the completion
    /// list); each test starts as a fresh run would.
    /// </summary>
    public static void FreshRun()
    {
        SetStatic(typeof(AdsSettings), "instance", null);
        SetStatic(typeof(GameSettings), "instance", null);
        SetStatic(typeof(VideoAds), "currentShowAdCount", 0);
        AdsHandler.rewardedVideoCompletionEvent = null;
    }

    private static void SetStatic(Type type, string field, object? value) =>
        (type.GetField(field, BindingFlags.NonPublic | BindingFlags.Static) ?? throw new MissingFieldException(type.Name, field))
        .SetValue(null, value);

    public static T Private<T>(object target, string field) =>
        (T)(target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance) ?? throw new MissingFieldException(target.GetType().Name, field))
        .GetValue(target)!;

    /// <summary>
    /// Quick, certain networks: each fills always or never, answers in 0.1 s, and a video plays for 0.5 s. No
    /// frequency cap or start-up grace, so the policy sees every network that has an ad.
    /// </summary>
    public static AdNetworkSettings Networks(bool video = true, bool primary = true, bool secondary = true, bool banner = true) => new()
    {
        BannerLoadSeconds = 0.1f,
        InterstitialLoadSeconds = 0.1f,
        CachedLoadSeconds = 0.1f,
        VideoLoadSeconds = 0.1f,
        BannerFillRate = banner ? 1f : 0f,
        InterstitialFillRate = primary ? 1f : 0f,
        CachedFillRate = secondary ? 1f : 0f,
        VideoFillRate = video ? 1f : 0f,
        VideoRetrySeconds = 0f,
        CloseAfterSeconds = 0.5f,
        VideoSeconds = 0.5f,
        SkipAfterSeconds = 0.2f,
        FullscreenCapSeconds = 0f,
        FullscreenGraceSeconds = 0f,
        Seed = 7,
    };

    /// <summary>A fresh game with the given networks: the settings are in place before any adapter starts.</summary>
    public static GameHost Game(AdNetworkSettings networks, IPreferenceStore? preferences = null)
    {
        FreshRun();
        var game = new GameHost(preferences);
        game.Host.FixedDelta = 0.01f;
        AdNetworkSimulation.Configure(networks);
        return game;
    }

    /// <summary>The policy and every adapter but the banner, as a level scene holds them, started and given time to load.</summary>
    public static AdsHandler PolicyScene(GameHost game)
    {
        var ads = new SceneObject("Ads");
        var handler = ads.AddComponent<AdsHandler>();
        ads.AddComponent<SecondaryAds>();
        ads.AddComponent<VideoAds>();
        var interstitial = new SceneObject("Interstitial Ads");
        interstitial.AddComponent<PrimaryInterstitial>();
        game.Build(ads, interstitial);
        game.Host.StepSeconds(0.3);
        return handler;
    }

    /// <summary>Lets go of the button on the ad on screen (a click: down one frame, up the next).</summary>
    public static void ClickAdButton(GameHost game)
    {
        var view = AdNetworkSimulation.View ?? throw new InvalidOperationException("no ad on screen");
        var rect = UILayout.RectOf(view.ActionButton, game.Runtime.Screen);
        game.Host.Input!.Click(rect.Center);
        game.Host.Step(2);
    }

    public static void Tap(GameHost game, Key key)
    {
        game.Host.Input!.Tap(key);
        game.Host.Step(2);
    }

    /// <summary>Waits for the ad on screen to allow closing, then closes it with Esc.</summary>
    public static void Dismiss(GameHost game)
    {
        Assert.True(game.Host.StepUntil(() => AdNetworkSimulation.View?.CanAct == true, maxSeconds: 5), "the ad never let itself be closed");
        Tap(game, Key.Escape);
        Assert.Null(AdNetworkSimulation.OnScreen);
    }
}
