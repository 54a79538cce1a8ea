namespace Schoolyard.Sdks.AdNetworks;

/// <summary>Where one interstitial or banner of the banner network is in its life.</summary>
public enum BannerNetAdState
{
    New,
    Loading,
    Loaded,

    /// <summary>The request came back without an ad.</summary>
    Failed,
    Showing,
    Closed,
}
