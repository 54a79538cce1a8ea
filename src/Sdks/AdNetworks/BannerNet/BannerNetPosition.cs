namespace Schoolyard.Sdks.AdNetworks;

/// <summary>Where the banner network puts a banner on the window.</summary>
public enum BannerNetPosition
{
    Top,
    TopLeft,
    TopRight,
    Bottom,
    BottomLeft,
    BottomRight,
}
