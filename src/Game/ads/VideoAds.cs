using Schoolyard.Sdks.AdNetworks;

namespace AdsPackage;

/// <summary>Videos and rewarded videos of the video network; apart from starting the network, all static.</summary>
public sealed class VideoAds : Component
{
    private const string RewardedPlacement = "rewardedVideo";

    private string videoGameId = "";

    /// <summary>Period of the alternation of <see cref="showRewardedAndSimpleVideoAd"/>.</summary>
    public static int rewardedAdAlternationCount = 2;

    /// <summary>Kept for controls bound in the editor; the rewarded result goes to the handler's completion list.</summary>
    public static EventList? rewardedAdFinished;

    private static int currentShowAdCount;

    public override void OnStart()
    {
        videoGameId = AdsSettings.getVideoAppId();
        VideoNet.Initialize(videoGameId, GameSettings.getIsTestBuild(), AdsResources.NetworkSettings());
    }

    public static bool isAdAvailable() => VideoNet.IsReady();

    public static void showVideoAd(bool isSkipable)
    {
        if (!VideoNet.IsReady()) return;
        if (isSkipable) VideoNet.Show();
        else VideoNet.Show(RewardedPlacement);
    }

    public static void showVideoRewardedAd()
    {
        // Readiness is asked without a placement, as for every video.
        if (!VideoNet.IsReady()) return;
        VideoNet.Show(RewardedPlacement, new VideoNetShowOptions { resultCallback = videoAdCallBack });
    }

    /// <summary>Rewarded on calls 1, 3, 5... of the run, the plain placement on the others; every call counts.</summary>
    public static void showRewardedAndSimpleVideoAd()
    {
        if (currentShowAdCount % rewardedAdAlternationCount == 0) showVideoRewardedAd();
        else showVideoAd(false);
        currentShowAdCount++;
    }

    private static void videoAdCallBack(VideoNetResult result)
    {
        switch (result)
        {
            case VideoNetResult.Failed:
                Log.Info("ad failed");
                break;
            case VideoNetResult.Skipped:
                Log.Info("ad skipped");
                break;
            case VideoNetResult.Finished:
                AdsHandler.rewardedVideoCompletionEvent?.Invoke();
                Log.Info("Ad Finished");
                break;
        }
    }
}
