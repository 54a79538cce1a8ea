namespace Schoolyard.Sdks.AdNetworks;

/// <summary>What the cached-interstitial network holds for one location.</summary>
internal sealed class CacheNetSlot
{
    public bool Loading;
    public bool Cached;
    public bool Showing;
}
