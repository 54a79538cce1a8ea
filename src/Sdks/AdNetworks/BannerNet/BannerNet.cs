namespace Schoolyard.Sdks.AdNetworks;

/// <summary>
/// The simulated banner and interstitial network. Its ads are house ads of the studio drawn in the game window;
/// requests take the time and fill rate of the "Ad Networks" settings.
/// </summary>
public static class BannerNet
{
    internal const string Label = "BannerNet test network";

    /// <summary>
    /// Starts the network with the app's settings; the callback comes between frames. Asking again only calls back
    /// again.
    /// </summary>
    public static void Initialize(AdNetworkSettings settings, Action<BannerNetInitStatus> onComplete)
    {
        var host = AdNetworkHost.Current;
        host.Start(settings);
        var state = host.Part<BannerNetState>();
        if (!state.Started)
        {
            state.Started = true;
            Log.Info("BannerNet: started");
        }
        host.Deliver(() => onComplete(new BannerNetInitStatus(true)));
    }

    /// <summary>Every banner view made in this loop, oldest first.</summary>
    public static IReadOnlyList<BannerNetBanner> Banners => AdNetworkHost.Current.Part<BannerNetState>().Banners;
}
