namespace Schoolyard.Sdks.AdNetworks;

/// <summary>The three simulated ad networks.</summary>
public enum SimulatedNetwork
{
    /// <summary>Banners and interstitials.</summary>
    BannerNet,

    /// <summary>Interstitials cached per location.</summary>
    CacheNet,

    /// <summary>Videos and rewarded videos.</summary>
    VideoNet,
}
