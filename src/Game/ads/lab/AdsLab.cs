/*
 * Drives the ads by hand and shows their live state for a developer. OnCreate subscribes to the
 * log and keeps the latest ad-related lines in a queue, and OnDestroy ends that subscription. Each
 * OnUpdate first turns key presses into calls on the handler, the banner or VideoAds, then
 * rebuilds the three text labels from the networks' current state and the queue. OnStart may also
 * start a routine that waits until the ad kind named in an environment variable is ready before
 * triggering it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Text;
using Schoolyard.Game;
using Schoolyard.Sdks.AdNetworks;

namespace AdsPackage;

/// <summary>
/// The developer view of the ads: every ad moment on a key, and the networks' live state, so the ads can be seen,
/// driven by hand and photographed before the menus and levels call them. SCHOOLYARD_ADSLAB_SHOW set to
/// interstitial, secondary, video, skippable, rewarded or banner brings that ad up by itself once its network has one.
/// </summary>
public sealed class AdsLab : Component
{
    public const string ShowVariable = "SCHOOLYARD_ADSLAB_SHOW";

    private const int RecentLines = 6;
    /// <summary>
    /// Matched as case-sensitive prefixes of log messages. Some are texts logged by VideoAds,
    /// PrimaryAds and PrimaryInterstitial, so rewording a message there can make it vanish from the
    /// panel.
    /// </summary>
    private static readonly string[] AdLines =
        ["Showing", "Already Instance", "Ad Finished", "ad skipped", "ad failed", "BannerNet", "CacheNet", "VideoNet"];

    /// <summary>
    /// The handler, banner and labels must be assigned before the first OnUpdate, which uses them
    /// without a null check.
    /// </summary>
    public AdsHandler Handler = null!;
    public PrimaryAds Banner = null!;
    public TextLabel Status = null!;
    public TextLabel Fills = null!;
    public TextLabel Recent = null!;

    /// <summary>
    /// A concurrent queue lets the log callback add lines while OnUpdate reads them, even if the
    /// message was logged on another thread.
    /// </summary>
    private readonly ConcurrentQueue<string> recent = new();
    private IDisposable? listening;

    public override void OnCreate() =>
        listening = Log.Listen((level, message) =>
        {
            if (!AdLines.Any(l => message.StartsWith(l, StringComparison.Ordinal))) return;
            // Added first, trimmed after: a seventh matching line pushes out the oldest, leaving
            // six.
            recent.Enqueue(message);
            while (recent.Count > RecentLines) recent.TryDequeue(out _);
        });

    /// <summary>
    /// Without this the log would go on calling the listener, and so keep this component's queue in
    /// use after it is gone.
    /// </summary>
    public override void OnDestroy() => listening?.Dispose();

    public override void OnStart()
    {
        // Unset or blank means no automatic ad. Otherwise case and outer spaces don't matter: "
        // Video " becomes "video".
        var wanted = Environment.GetEnvironmentVariable(ShowVariable);
        if (!string.IsNullOrWhiteSpace(wanted)) StartRoutine(ShowWhenReady(wanted.Trim().ToLowerInvariant()));
    }

    public override void OnUpdate()
    {
        // While an ad is up it holds the input, so these keys wait until it has gone.
        if (Input.GetKeyDown(Key.Digit1)) Handler.showLoadingAd();
        if (Input.GetKeyDown(Key.Digit2)) Handler.showGameCompleteAd();
        if (Input.GetKeyDown(Key.Digit3)) Handler.showGameFailAd();
        if (Input.GetKeyDown(Key.Digit4)) Handler.showBackToHomeAd();
        if (Input.GetKeyDown(Key.Digit5)) Handler.showGamePauseAd();
        if (Input.GetKeyDown(Key.Digit6)) Handler.showRewardedVideoAd();
        if (Input.GetKeyDown(Key.Digit7)) VideoAds.showRewardedAndSimpleVideoAd();
        if (Input.GetKeyDown(Key.Digit8)) Handler.showStartupAd();
        if (Input.GetKeyDown(Key.B)) Banner.ShowBanner();
        if (Input.GetKeyDown(Key.N)) Banner.RemoveBanner();
        if (Input.GetKeyDown(Key.R)) Handler.RemoveAds();
        // Developer only: the game itself never puts ads back once removed.
        if (Input.GetKeyDown(Key.U)) Prefs.SetInt(PrefsConstants.ADS_REMOVED, 0);
        // Any scale above zero goes to 0, and 0 goes to 1. A scale of 0.01 therefore becomes 0 and
        // then 1; the earlier value is not restored.
        if (Input.GetKeyDown(Key.T)) GameTime.TimeScale = GameTime.TimeScale > 0f ? 0f : 1f;
        Status.Text = StatusText();
        Fills.Text = FillsText();
        Recent.Text = recent.IsEmpty ? "(nothing yet)" : string.Join("\n", recent);
    }

    private string StatusText()
    {
        // Takes the last listed banner that has a view; null here becomes "none" below.
        var banner = BannerNet.Banners.LastOrDefault(b => b.View is not null);
        var onScreen = AdNetworkSimulation.OnScreen;
        var s = new StringBuilder();
        s.Append("Video ready: ").AppendLine(YesNo(VideoAds.isAdAvailable()));
        // Instance can be null or no longer alive, so liveness is tested first and && skips the
        // second call when it fails.
        s.Append("Primary interstitial loaded: ")
            .AppendLine(YesNo(PrimaryInterstitial.Instance.IsAlive() && PrimaryInterstitial.Instance.isInterstitialLoaded()));
        s.Append("Secondary cached: ").AppendLine(YesNo(SecondaryAds.Instance.IsAlive() && SecondaryAds.Instance.hasSecondaryInterstitial()));
        s.Append("Ads removed: ").AppendLine(YesNo(Handler.isAdsRemoved));
        // The order matters: visibility is tested first, so a loaded banner that reaches the next
        // test is a hidden one. Other states are shown by their own names in lower case.
        s.Append("Banner: ").AppendLine(banner is null ? "none"
            : banner.IsVisible ? "showing"
            : banner.State == BannerNetAdState.Loaded ? "hidden"
            : banner.State.ToString().ToLowerInvariant());
        // A slowed game still counts as running: the paused default of 0.01 reads "running", and
        // only zero or less reads "frozen".
        s.Append("Game time: ").AppendLine(GameTime.TimeScale > 0f ? "running" : "frozen");
        s.Append("On screen: ").AppendLine(onScreen is null ? "-" : $"{onScreen.Network} {onScreen.Placement}");
        s.Append(CapLine(AdNetworkSimulation.Settings));
        return s.ToString();
    }

    /// <summary>Beside the first three rows, in their order: when each row's network may fill a full-screen ad again.</summary>
    private static string FillsText() =>
        string.Join("\n", new[] { SimulatedNetwork.VideoNet, SimulatedNetwork.BannerNet, SimulatedNetwork.CacheNet }.Select(FillsAgain));

    private static string FillsAgain(SimulatedNetwork network)
    {
        // Whole seconds, as the networks' log lines give them.
        var wait = AdNetworkSimulation.FullscreenWait(network);
        // Rounding up keeps a remaining wait from showing as 0: 0.2 gives "1 s" and 12.4 gives "13
        // s". Zero or less gives "ready".
        return wait > 0 ? FormattableString.Invariant($"{network} {Math.Ceiling(wait):0} s") : $"{network} ready";
    }

    private static string CapLine(AdNetworkSettings networks)
    {
        // Zero or a negative number of seconds reads as "off". Otherwise at most one decimal is
        // shown, with a point in every locale: 30 gives "30 s" and 2.5 gives "2.5 s".
        var cap = networks.FullscreenCapSeconds > 0f ? FormattableString.Invariant($"{networks.FullscreenCapSeconds:0.#} s") : "off";
        var grace = networks.FullscreenGraceSeconds > 0f ? FormattableString.Invariant($"grace {networks.FullscreenGraceSeconds:0.#} s") : "no grace";
        return $"Full-screen cap {cap}, {grace}";
    }

    private static string YesNo(bool b) => b ? "yes" : "no";

    private IEnumerator ShowWhenReady(string what)
    {
        // Picks the readiness test for the requested kind, with null marking an unknown word. The
        // three video kinds share one test because VideoAds asks for readiness without a
        // placement.
        Func<bool>? ready = what switch
        {
            "interstitial" => () => PrimaryInterstitial.Instance.IsAlive() && PrimaryInterstitial.Instance.isInterstitialLoaded(),
            "secondary" => () => SecondaryAds.Instance.IsAlive() && SecondaryAds.Instance.hasSecondaryInterstitial(),
            "video" or "skippable" or "rewarded" => VideoAds.isAdAvailable,
            "banner" => () => true,
            _ => null,
        };
        if (ready is null)
        {
            Log.Warning($"{ShowVariable}={what} is not one of interstitial, secondary, video, skippable, rewarded, banner; showing nothing");
            yield break;
        }
        // There is no time limit: if the network never has an ad, the routine goes on waiting.
        yield return new WaitUntil(ready);
        switch (what)
        {
            case "interstitial": Handler.showLoadingAd(); break;
            case "secondary": Handler.showGamePauseAd(); break;
            case "video": Handler.showGameCompleteAd(); break;
            // Calls VideoAds directly, where true selects the network's plain Show() and not the
            // rewarded placement.
            case "skippable": VideoAds.showVideoAd(true); break;
            case "rewarded": Handler.showRewardedVideoAd(); break;
        }
    }
}
