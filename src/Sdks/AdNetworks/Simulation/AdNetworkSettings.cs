namespace Schoolyard.Sdks.AdNetworks;

/// <summary>
/// How the simulated ad networks behave: how long a request takes, how often it comes back with an ad, how often a
/// full-screen one may, how long the ads stay up. The app hands them to each network it starts (the game keeps them in
/// content/resources/Ad Networks.asset.json, so a tester can run with no fill, full fill or flaky fill without a
/// build); tests hand their own to <see cref="AdNetworkSimulation.Configure"/>. Until a network is started the
/// defaults below apply.
/// </summary>
public sealed class AdNetworkSettings : SettingsAsset
{
    public const string AssetName = "Ad Networks";

    /// <summary>Seconds of real time a banner request takes to come back.</summary>
    public float BannerLoadSeconds = 0.8f;

    /// <summary>Chance (0..1) that a banner request comes back with an ad: 1 always, 0 never.</summary>
    public float BannerFillRate = 1f;

    /// <summary>Seconds of real time an interstitial request of the banner/interstitial network takes.</summary>
    public float InterstitialLoadSeconds = 1f;
    public float InterstitialFillRate = 1f;

    /// <summary>Seconds of real time the cached-interstitial network takes to cache one location.</summary>
    public float CachedLoadSeconds = 1.2f;
    public float CachedFillRate = 1f;

    /// <summary>Whether the cached-interstitial network caches the next ad of a location once its shown one is closed.</summary>
    public bool CacheAfterShow = true;

    /// <summary>Seconds of real time the video network takes to have a video ready.</summary>
    public float VideoLoadSeconds = 1.5f;
    public float VideoFillRate = 1f;

    /// <summary>Seconds after a video request that came back empty before the video network asks again; 0 never.</summary>
    public float VideoRetrySeconds = 5f;

    /// <summary>Chance (0..1) that a ready video fails to play when shown; its result is then Failed.</summary>
    public float VideoFailRate;

    /// <summary>Seconds of real time a video plays.</summary>
    public float VideoSeconds = 6f;

    /// <summary>Seconds into a skippable video before its skip button works.</summary>
    public float SkipAfterSeconds = 3f;

    /// <summary>Lets a rewarded video be closed early (after the skip wait), forfeiting the reward: its result is Skipped.</summary>
    public bool RewardedCanCloseEarly;

    /// <summary>Seconds of real time an interstitial stays up before its close button works.</summary>
    public float CloseAfterSeconds = 2.5f;

    /// <summary>
    /// Seconds of real time after a network puts up a full-screen ad (interstitial, cached interstitial or video,
    /// rewarded or not) during which its full-screen requests come back empty, as real networks cap how often they
    /// fill; each network keeps its own. Banners are not capped. 0: no cap.
    /// </summary>
    public float FullscreenCapSeconds = 90f;

    /// <summary>Seconds of real time from the start of a run during which no full-screen request fills; 0: none.</summary>
    public float FullscreenGraceSeconds = 60f;

    /// <summary>Seed of the fill rolls: the same seed gives the same run of fills and misses; 0 a new run each time.</summary>
    public int Seed;

    /// <summary>A copy whose values are all usable: a time below 0 or a rate outside 0..1 is logged once and brought in range.</summary>
    public AdNetworkSettings Checked()
    {
        var c = (AdNetworkSettings)MemberwiseClone();
        c.BannerLoadSeconds = Seconds(nameof(BannerLoadSeconds), BannerLoadSeconds, 0.8f);
        c.InterstitialLoadSeconds = Seconds(nameof(InterstitialLoadSeconds), InterstitialLoadSeconds, 1f);
        c.CachedLoadSeconds = Seconds(nameof(CachedLoadSeconds), CachedLoadSeconds, 1.2f);
        c.VideoLoadSeconds = Seconds(nameof(VideoLoadSeconds), VideoLoadSeconds, 1.5f);
        c.VideoRetrySeconds = Seconds(nameof(VideoRetrySeconds), VideoRetrySeconds, 5f);
        c.VideoSeconds = Seconds(nameof(VideoSeconds), VideoSeconds, 6f);
        c.SkipAfterSeconds = Seconds(nameof(SkipAfterSeconds), SkipAfterSeconds, 3f);
        c.CloseAfterSeconds = Seconds(nameof(CloseAfterSeconds), CloseAfterSeconds, 2.5f);
        c.FullscreenCapSeconds = Seconds(nameof(FullscreenCapSeconds), FullscreenCapSeconds, 90f);
        c.FullscreenGraceSeconds = Seconds(nameof(FullscreenGraceSeconds), FullscreenGraceSeconds, 60f);
        c.BannerFillRate = Rate(nameof(BannerFillRate), BannerFillRate);
        c.InterstitialFillRate = Rate(nameof(InterstitialFillRate), InterstitialFillRate);
        c.CachedFillRate = Rate(nameof(CachedFillRate), CachedFillRate);
        c.VideoFillRate = Rate(nameof(VideoFillRate), VideoFillRate);
        c.VideoFailRate = Rate(nameof(VideoFailRate), VideoFailRate, fallback: 0f);
        return c;
    }

    private static float Seconds(string name, float value, float fallback)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warning(FormattableString.Invariant($"ad networks: {name} = {value} is not a number of seconds, 0 or more; using {fallback}"));
        return fallback;
    }

    private static float Rate(string name, float value, float fallback = 1f)
    {
        if (float.IsNaN(value))
        {
            Log.Warning(FormattableString.Invariant($"ad networks: {name} is not a number; using {fallback}"));
            return fallback;
        }
        if (value is >= 0f and <= 1f) return value;
        var clamped = Math.Clamp(value, 0f, 1f);
        Log.Warning(FormattableString.Invariant($"ad networks: {name} = {value} is outside 0..1; using {clamped}"));
        return clamped;
    }
}
