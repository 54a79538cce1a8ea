using System.Collections;
using Schoolyard.Game;

namespace AdsPackage;

/// <summary>
/// The one place that decides which ad comes up at each moment of the game. Video and the secondary network are
/// tried at once; the primary interstitial only after a short wait in real time, so it runs on while the game is
/// frozen. Every moment but the rewarded video is skipped once ads are removed.
/// </summary>
public sealed class AdsHandler : Component
{
    /// <summary>The handler of the current scene; a second one in the same scene is never registered.</summary>
    public static AdsHandler? Instance { get; private set; }

    /// <summary>Raised when a rewarded video with a result callback is finished; nothing in the game fills it.</summary>
    public static EventList? rewardedVideoCompletionEvent;

    private bool loadSecondary;
#pragma warning disable CS0169 // nothing reads these; the component keeps the fields the package has always had
    private bool loadVideoAd;
    private int videoAdCount;
#pragma warning restore CS0169

    public override void OnCreate()
    {
        if (Instance.IsAlive())
        {
            Log.Error("Already Instance defined");
            return;
        }
        Instance = this;
    }

    public bool isAdsRemoved => Prefs.GetInt(PrefsConstants.ADS_REMOVED) == 1;

    public void showLoadingAd()
    {
        if (isAdsRemoved) return;
        loadSecondary = true;
        StartRoutine(loadingAdDelayed(0.3f));
    }

    public void showGameCompleteAd() => showVideoOrDelayedInterstitial();

    public void showGameFailAd() => showVideoOrDelayedInterstitial();

    public void showBackToHomeAd() => showVideoOrDelayedInterstitial();

    public void showGamePauseAd()
    {
        if (isAdsRemoved) return;
        if (SecondaryAds.Instance.IsAlive() && SecondaryAds.Instance.hasSecondaryInterstitial())
        {
            SecondaryAds.Instance.showSecondaryInterstitial();
            return;
        }
        if (VideoAds.isAdAvailable()) VideoAds.showVideoAd(true);
    }

    /// <summary>The player asked for it, so it shows even with ads removed.</summary>
    public void showRewardedVideoAd() => VideoAds.showVideoRewardedAd();

    /// <summary>There is no start-up ad.</summary>
    public void showStartupAd()
    {
        _ = isAdsRemoved;
    }

    public void RemoveAds() => Prefs.SetInt(PrefsConstants.ADS_REMOVED, 1);

    // Level complete, level failed and back to home: a non-skippable video at once, else an interstitial soon.
    private void showVideoOrDelayedInterstitial()
    {
        if (isAdsRemoved) return;
        if (VideoAds.isAdAvailable())
        {
            VideoAds.showVideoAd(false);
            return;
        }
        loadSecondary = true;
        StartRoutine(loadingAdDelayed(0.5f));
    }

    private IEnumerator loadingAdDelayed(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (PrimaryInterstitial.Instance.IsAlive() && PrimaryInterstitial.Instance.isInterstitialLoaded())
        {
            PrimaryInterstitial.Instance.ShowInsterstitial();
            yield break;
        }
        if (loadSecondary && SecondaryAds.Instance.IsAlive() && SecondaryAds.Instance.hasSecondaryInterstitial())
            SecondaryAds.Instance.showSecondaryInterstitial();
    }
}
