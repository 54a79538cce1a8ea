using System.Numerics;

namespace Schoolyard.Sdks.AdNetworks;

/// <summary>
/// A banner view of the banner network: a strip of the window at a size and a position, which shows itself once
/// its request has come back with an ad, and stays until hidden. It belongs to the scene it was made in and goes
/// with it.
/// </summary>
public sealed class BannerNetBanner
{
    private readonly SceneObject root;
    private int request;
    private bool hidden;

    public BannerNetBanner(string unitId, BannerNetSize size, BannerNetPosition position)
    {
        UnitId = unitId;
        Size = size;
        Position = position;
        var host = AdNetworkHost.Current;
        root = BannerStrip.Build(size, position, host.NextGame(SimulatedNetwork.BannerNet, offset: 3));
        root.SetActive(false);
        host.Runtime.AddObject(root);
        host.Part<BannerNetState>().Banners.Add(this);
    }

    public string UnitId { get; }
    public BannerNetSize Size { get; }
    public BannerNetPosition Position { get; }
    public BannerNetAdState State { get; private set; } = BannerNetAdState.New;

    /// <summary>Whether the strip is on screen now.</summary>
    public bool IsVisible => root.IsAlive() && root.ActiveSelf;

    /// <summary>The strip (its rectangle is the banner's place); null once its scene has gone.</summary>
    public SceneObject? View => root.IsAlive() ? root.Transform.GetChild(0).SceneObject : null;

    public void LoadAd(BannerNetRequest adRequest)
    {
        ArgumentNullException.ThrowIfNull(adRequest);
        var host = AdNetworkHost.Current;
        var mine = ++request;
        State = BannerNetAdState.Loading;
        host.After(host.Settings.BannerLoadSeconds, () =>
        {
            if (mine != request || !root.IsAlive()) return;
            var filled = host.Fills(host.Settings.BannerFillRate);
            State = filled ? BannerNetAdState.Loaded : BannerNetAdState.Failed;
            if (!filled)
            {
                Log.Info($"BannerNet: no banner to fill {UnitId}");
                return;
            }
            Log.Info($"BannerNet: banner {UnitId} loaded ({Size.Name}, {Position})");
            // The network shows a loaded banner by itself, unless the game has hidden it meanwhile.
            if (!hidden) root.SetActive(true);
        });
    }

    public void Hide()
    {
        hidden = true;
        if (root.IsAlive()) root.SetActive(false);
    }

    internal static Vector2 Anchor(BannerNetPosition position) => position switch
    {
        BannerNetPosition.TopLeft => new Vector2(0f, 0f),
        BannerNetPosition.TopRight => new Vector2(1f, 0f),
        BannerNetPosition.Bottom => new Vector2(0.5f, 1f),
        BannerNetPosition.BottomLeft => new Vector2(0f, 1f),
        BannerNetPosition.BottomRight => new Vector2(1f, 1f),
        _ => new Vector2(0.5f, 0f),
    };
}
