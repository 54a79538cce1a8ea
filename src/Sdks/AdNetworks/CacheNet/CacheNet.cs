namespace Schoolyard.Sdks.AdNetworks;

/// <summary>
/// The simulated cached-interstitial network: the game asks it to cache an interstitial for a location, asks
/// whether one is cached, and shows it. By default it caches the next one of a location once the shown one is closed.
/// </summary>
public static class CacheNet
{
    internal const string Label = "CacheNet test network";

    /// <summary>Starts the network with the app's settings; caching may be asked for at once.</summary>
    public static void Initialize(AdNetworkSettings settings) => AdNetworkHost.Current.Start(settings);

    /// <summary>Starts caching an interstitial for the location; one already cached or on its way is kept.</summary>
    public static void CacheInterstitial(string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        var host = AdNetworkHost.Current;
        var slot = host.Part<CacheNetState>().Slot(location);
        if (slot.Loading || slot.Cached || slot.Showing) return;
        slot.Loading = true;
        host.After(host.Settings.CachedLoadSeconds, () =>
        {
            slot.Loading = false;
            slot.Cached = host.FillsFullscreen(SimulatedNetwork.CacheNet, host.Settings.CachedFillRate, out var note);
            Log.Info(slot.Cached ? $"CacheNet: interstitial cached for '{location}'" : $"CacheNet: nothing to cache for '{location}'{note}");
        });
    }

    public static bool HasInterstitial(string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        return AdNetworkHost.Current.Part<CacheNetState>().Slot(location).Cached;
    }

    public static void ShowInterstitial(string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        var host = AdNetworkHost.Current;
        var slot = host.Part<CacheNetState>().Slot(location);
        if (!slot.Cached)
        {
            Log.Warning($"CacheNet: no interstitial cached for '{location}'; nothing shown");
            return;
        }
        if (host.IsFullscreenBusy)
        {
            Log.Warning("CacheNet: another ad is on screen; the interstitial stays cached");
            return;
        }
        slot.Cached = false;
        slot.Showing = true;
        host.ShowFullscreen(new FullscreenAd(SimulatedNetwork.CacheNet, CacheNet.Label, host.NextGame(SimulatedNetwork.CacheNet),
            IsVideo: false, Skippable: false, Rewarded: false, CanCloseEarly: false, TestMode: false,
            Ended: _ =>
            {
                slot.Showing = false;
                if (host.Settings.CacheAfterShow) host.Deliver(() => CacheInterstitial(location));
            }), location);
    }
}
