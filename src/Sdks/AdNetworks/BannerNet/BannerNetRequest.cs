namespace Schoolyard.Sdks.AdNetworks;

/// <summary>An ad request of the banner network. The game sets no option: keywords and targeting have no meaning here.</summary>
public sealed class BannerNetRequest
{
}
