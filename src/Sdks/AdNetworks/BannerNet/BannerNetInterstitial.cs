namespace Schoolyard.Sdks.AdNetworks;

/// <summary>
/// One interstitial of the banner network: requested, loaded (or not, at the fill rate), shown once as a
/// full-window house ad, closed. It is not shown again; a new one is requested for the next time.
/// </summary>
public sealed class BannerNetInterstitial
{
    private int request;

    public BannerNetInterstitial(string unitId) => UnitId = unitId;

    public string UnitId { get; }
    public BannerNetAdState State { get; private set; } = BannerNetAdState.New;

    /// <summary>Raised between frames once the shown interstitial has been closed.</summary>
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(BannerNetRequest adRequest)
    {
        ArgumentNullException.ThrowIfNull(adRequest);
        if (State is BannerNetAdState.Showing or BannerNetAdState.Closed)
        {
            Log.Warning("BannerNet: an interstitial that was shown cannot be loaded again; request a new one");
            return;
        }
        var host = AdNetworkHost.Current;
        var mine = ++request;
        State = BannerNetAdState.Loading;
        host.After(host.Settings.InterstitialLoadSeconds, () =>
        {
            // A newer request of this interstitial wins over an older one.
            if (mine != request || State != BannerNetAdState.Loading) return;
            var filled = host.FillsFullscreen(SimulatedNetwork.BannerNet, host.Settings.InterstitialFillRate, out var note);
            State = filled ? BannerNetAdState.Loaded : BannerNetAdState.Failed;
            Log.Info(filled ? $"BannerNet: interstitial {UnitId} loaded" : $"BannerNet: no interstitial to fill {UnitId}{note}");
        });
    }

    public bool IsLoaded() => State == BannerNetAdState.Loaded;

    public void Show()
    {
        if (State != BannerNetAdState.Loaded)
        {
            Log.Warning($"BannerNet: interstitial {UnitId} is not loaded; nothing shown");
            return;
        }
        var host = AdNetworkHost.Current;
        if (host.IsFullscreenBusy)
        {
            Log.Warning("BannerNet: another ad is on screen; the interstitial stays loaded");
            return;
        }
        State = BannerNetAdState.Showing;
        host.ShowFullscreen(new FullscreenAd(SimulatedNetwork.BannerNet, BannerNet.Label, host.NextGame(SimulatedNetwork.BannerNet),
            IsVideo: false, Skippable: false, Rewarded: false, CanCloseEarly: false, TestMode: false, Ended: _ => Closed(host)), UnitId);
    }

    private void Closed(AdNetworkHost host)
    {
        State = BannerNetAdState.Closed;
        host.Deliver(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
