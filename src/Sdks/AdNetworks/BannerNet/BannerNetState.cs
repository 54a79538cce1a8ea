namespace Schoolyard.Sdks.AdNetworks;

/// <summary>The banner network's state in one running loop.</summary>
internal sealed class BannerNetState
{
    public bool Started;
    public readonly List<BannerNetBanner> Banners = new();
}
