namespace Schoolyard.Sdks.AdNetworks;

/// <summary>
/// A banner size of the banner network, in density-independent units: a window 720 pixels high is 360 units high,
/// as a phone held sideways is. The smart size spans the window's width.
/// </summary>
public sealed record BannerNetSize(string Name, int Width, int Height, bool FullWidth)
{
    public static readonly BannerNetSize Standard = new("standard", 320, 50, false);
    public static readonly BannerNetSize Iab = new("IAB", 468, 60, false);
    public static readonly BannerNetSize Smart = new("smart", 0, 32, true);

    /// <summary>Canvas units (of a 720-high canvas) per density-independent unit.</summary>
    public const float UnitsPerDp = 2f;
}
