using Schoolyard.Sdks.AdNetworks;

namespace AdsPackage;

/// <summary>Whether a full-window ad covers the game right now, for what must not happen unseen behind it.</summary>
public static class AdScreen
{
    public static bool IsUp => Runtime.Current is { } loop && loop.FindObjectsOfType<FullscreenAdView>().Any(v => !v.IsDone);
}
