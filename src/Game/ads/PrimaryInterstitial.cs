using System.Collections;
using Schoolyard.Sdks.AdNetworks;

namespace AdsPackage;

/// <summary>
/// The interstitial the placement policy shows: made once in the first scene that holds it and kept for the whole
/// run. It asks for an interstitial as it starts and for the next one each time a shown one is closed, so one is
/// normally loaded and waiting.
/// </summary>
public sealed class PrimaryInterstitial : Component
{
    public static PrimaryInterstitial? Instance { get; private set; }

    private string insterstitialId = "";
    private BannerNetInterstitial? interstitial;
    private bool networkStarted;

    public override void OnCreate()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    public override void OnStart()
    {
        // A later copy is destroyed at the end of its first frame, but the loop still starts it.
        if (Instance != this) return;
        SceneObject.DontDestroyOnLoad();
        StartRoutine(StartNetworkAfterTheFirstFrame());
    }

    // The player need not wait for the network's setup at launch: it starts once the first frame is
    // on screen, or at once if the game asks for an interstitial before then.
    private IEnumerator StartNetworkAfterTheFirstFrame()
    {
        while (!GameTime.PastFirstFrame) yield return null;
        StartNetwork();
    }

    private void StartNetwork()
    {
        if (networkStarted) return;
        networkStarted = true;
        BannerNet.Initialize(AdsResources.NetworkSettings(), _ => { });
        insterstitialId = AdsSettings.getInsterstitialId();
        requestAdInterstitial();
    }

    public void requestAdInterstitial()
    {
        if (!networkStarted)
        {
            StartNetwork();
            return;
        }
        interstitial = new BannerNetInterstitial(insterstitialId);
        interstitial.OnAdClosed += Interstitial_OnAdClosed;
        interstitial.LoadAd(new BannerNetRequest());
    }

    public void ShowInsterstitial()
    {
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
        else requestAdInterstitial();
        Log.Info("Showing INterstitial");
    }

    public bool isInterstitialLoaded() => interstitial is not null && interstitial.IsLoaded();

    private void Interstitial_OnAdClosed(object? sender, EventArgs e) => requestAdInterstitial();
}
