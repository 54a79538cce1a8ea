namespace Schoolyard.Sdks.AdNetworks;

/// <summary>
/// The simulated video network. Once started it fetches a video, which waits until it is shown; after each show it
/// fetches the next, and after a request that came back empty it asks again a little later. Its placements: the
/// default one, skippable after a few seconds, and "rewardedVideo", which plays to the end.
/// </summary>
public static class VideoNet
{
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    internal const string Label = "VideoNet test network";

    /// <summary>Starts the network for the game's id with the app's settings, and fetches the first video.</summary>
    public static void Initialize(string gameId, bool testMode, AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(gameId);
        var host = AdNetworkHost.Current;
        host.Start(settings);
        var state = host.Part<VideoNetState>();
        if (state.Initialized) return;
        state.Initialized = true;
        state.GameId = gameId;
        state.TestMode = testMode;
        Log.Info($"VideoNet: started for game {gameId}{(testMode ? " in test mode" : "")}");
        Fetch(host, state);
    }

    /// <summary>Whether a video is ready to show (for every placement: they share the one fetched ahead).</summary>
    public static bool IsReady() => AdNetworkHost.Current.Part<VideoNetState>().Ready;

    public static void Show() => Show(DefaultPlacement, null);

    public static void Show(string placementId) => Show(placementId, null);

    public static void Show(string placementId, VideoNetShowOptions? options)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        var host = AdNetworkHost.Current;
        var state = host.Part<VideoNetState>();
        var callback = options?.resultCallback;
        var skippable = placementId == DefaultPlacement;
        if (!skippable && placementId != RewardedPlacement)
        {
            Fail(host, callback, $"no placement '{placementId}'");
            return;
        }
        if (!state.Ready)
        {
            Fail(host, callback, "no video is ready");
            return;
        }
        if (host.IsFullscreenBusy)
        {
            Fail(host, callback, "another ad is on screen");
            return;
        }
        state.Ready = false;
        if (host.Fills(host.Settings.VideoFailRate))
        {
            Fail(host, callback, "the video could not be played");
            Fetch(host, state);
            return;
        }
        state.Showing = true;
        var rewarded = placementId == RewardedPlacement && callback is not null;
        host.ShowFullscreen(new FullscreenAd(SimulatedNetwork.VideoNet, Label, host.NextGame(SimulatedNetwork.VideoNet),
            IsVideo: true, Skippable: skippable, Rewarded: rewarded, CanCloseEarly: host.Settings.RewardedCanCloseEarly,
            TestMode: state.TestMode, Ended: outcome =>
            {
                state.Showing = false;
                Fetch(host, state);
                if (callback is not null)
                    host.Deliver(() => callback(outcome == AdOutcome.Finished ? VideoNetResult.Finished : VideoNetResult.Skipped));
            }), placementId);
    }

    private static void Fail(AdNetworkHost host, Action<VideoNetResult>? callback, string why)
    {
        Log.Warning($"VideoNet: {why}; nothing shown");
        if (callback is not null) host.Deliver(() => callback(VideoNetResult.Failed));
    }

    private static void Fetch(AdNetworkHost host, VideoNetState state)
    {
        if (state.Loading || state.Ready) return;
        state.Loading = true;
        host.After(host.Settings.VideoLoadSeconds, () =>
        {
            state.Loading = false;
            state.Ready = host.FillsFullscreen(SimulatedNetwork.VideoNet, host.Settings.VideoFillRate, out var note);
            if (state.Ready)
            {
                Log.Info("VideoNet: video ready");
                return;
            }
            // A capped answer is an ordinary empty one: asked again after the usual wait.
            Log.Info($"VideoNet: no video to fill the request{note}");
            if (host.Settings.VideoRetrySeconds > 0f) host.After(host.Settings.VideoRetrySeconds, () => Fetch(host, state));
        });
    }
}
