using Schoolyard.Sdks.AdNetworks;

namespace AdsPackage;

/// <summary>The interstitials of the secondary network, cached for its default and start-up locations as the scene starts.</summary>
public sealed class SecondaryAds : Component
{
    /// <summary>The most recently created one: each scene's replaces the last.</summary>
    public static SecondaryAds? Instance { get; private set; }

    public override void OnCreate() => Instance = this;

    public override void OnStart()
    {
        CacheNet.Initialize(AdsResources.NetworkSettings());
        CacheNet.CacheInterstitial(CacheNetLocation.Default);
        CacheNet.CacheInterstitial(CacheNetLocation.Startup);
    }

    public bool hasSecondaryInterstitial() => CacheNet.HasInterstitial(CacheNetLocation.Default);

    public void showSecondaryInterstitial()
    {
        if (hasSecondaryInterstitial()) CacheNet.ShowInterstitial(CacheNetLocation.Default);
    }

    public bool hasSecondaryInterstitial(string location) => CacheNet.HasInterstitial(location);

    public void showSecondaryInterstitial(string location)
    {
        if (hasSecondaryInterstitial(location)) CacheNet.ShowInterstitial(location);
    }
}
