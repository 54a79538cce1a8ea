using System.Collections;
using Schoolyard.Game;
using Schoolyard.Sdks.AdNetworks;

namespace AdsPackage;

/// <summary>
/// The banner of a scene, and an interstitial of its own, on the primary network. The banner comes up by itself
/// 0.3 s of real time after the scene starts when the scene asks for one and ads are not removed.
/// </summary>
public sealed class PrimaryAds : Component
{
    public enum BannerSize
    {
        Banner = 0,
        IAPBanner = 1,
        SmartBanner = 2,
    }

    public enum BannerPosition
    {
        TopCenter = 0,
        TopLeft = 1,
        TopRight = 2,
        BottomCenter = 3,
        BottomLeft = 4,
        BottomRight = 5,
    }

    /// <summary>The most recently created one: each scene's replaces the last.</summary>
    public static PrimaryAds? Instance { get; private set; }

    private BannerNetBanner? bannerView;
    private BannerNetInterstitial? interstitial;
    private string bannerId = "";
    private string insterstitialId = "";
#pragma warning disable CS0169 // nothing reads it; the component keeps the fields the package has always had
    private static int currentSceneIndex;
#pragma warning restore CS0169

    public bool showBannerInCurrentScene;
    public BannerSize bannerSize;
    public BannerPosition bannerPosition;

    public override void OnCreate() => Instance = this;

    public override void OnStart()
    {
        BannerNet.Initialize(AdsResources.NetworkSettings(), _ => { });
        bannerId = AdsSettings.getBannerId();
        insterstitialId = AdsSettings.getInsterstitialId();
        if (showBannerInCurrentScene) StartRoutine(initAds(0.3f));
    }

    public override void OnDisable()
    {
        bannerView?.Hide();
    }

    public void requestAdInterstitial()
    {
        interstitial = new BannerNetInterstitial(insterstitialId);
        interstitial.LoadAd(new BannerNetRequest());
    }

    public void ShowInsterstitial()
    {
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
        else requestAdInterstitial();
        Log.Info("Showing INterstitial");
    }

    public bool isInterstitialLoaded() => interstitial is not null && interstitial.IsLoaded();

    public void ShowBanner()
    {
        var request = new BannerNetRequest();
        // The banner being replaced would otherwise stay on screen with nothing left to hide it.
        bannerView?.Hide();
        bannerView = new BannerNetBanner(bannerId, getBannerSize(), getBannerPosition());
        bannerView.LoadAd(request);
        Log.Info("Showing Banner Ad");
    }

    public void RemoveBanner()
    {
        bannerView?.Hide();
    }

    private BannerNetSize getBannerSize() => bannerSize switch
    {
        BannerSize.IAPBanner => BannerNetSize.Iab,
        BannerSize.SmartBanner => BannerNetSize.Smart,
        _ => BannerNetSize.Standard,
    };

    private BannerNetPosition getBannerPosition() => bannerPosition switch
    {
        BannerPosition.TopLeft => BannerNetPosition.TopLeft,
        BannerPosition.TopRight => BannerNetPosition.TopRight,
        BannerPosition.BottomCenter => BannerNetPosition.Bottom,
        BannerPosition.BottomLeft => BannerNetPosition.BottomLeft,
        BannerPosition.BottomRight => BannerNetPosition.BottomRight,
        _ => BannerNetPosition.Top,
    };

    private IEnumerator initAds(float delay)
    {
        if (Prefs.GetInt(PrefsConstants.ADS_REMOVED) == 1) yield break;
        // Real time, so a scene that starts paused still gets its banner.
        yield return new WaitForSecondsRealtime(delay);
        if (showBannerInCurrentScene) ShowBanner();
    }
}
