using System.Globalization;
using System.Numerics;

namespace Schoolyard.Sdks.AdNetworks;

/// <summary>
/// A full-window ad on screen. It holds all input while it is up and reads the devices itself: a click on its
/// button, or Esc, Enter, Space or gamepad A, closes or skips it once that is allowed. Its clock is real time, so
/// a frozen game does not freeze the ad. It lives through scene loads: a loading ad outlasts the scene it began in.
/// </summary>
public sealed class FullscreenAdView : Component
{
    private static readonly Key[] ActionKeys = [Key.Escape, Key.Enter, Key.Space];

    private readonly HashSet<Key> armedKeys = new();
    private FullscreenAd ad = null!;
    private FullscreenAdParts parts = null!;
    private float closeAfter;
    private float duration;
    private float skipAfter;
    private float elapsed;
    private bool padArmed;
    private bool mouseArmed;
    private string lastLabel = "";

    /// <summary>True once the ad has been closed or skipped; it leaves the screen at the end of that frame.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Seconds of real time the ad has been up.</summary>
    public float Elapsed => elapsed;

    /// <summary>The close or skip button; its rectangle is where a click works.</summary>
    public SceneObject ActionButton => parts.Action;

    /// <summary>Whether the button (or a key) would close or skip the ad now.</summary>
    public bool CanAct => !IsDone && (ad.IsVideo ? VideoEnded || CanLeaveEarly : elapsed >= closeAfter);

    private bool VideoEnded => elapsed >= duration;
    private bool CanLeaveEarly => (ad.Skippable || (ad.Rewarded && ad.CanCloseEarly)) && elapsed >= skipAfter;

    internal static FullscreenAdView Open(Runtime runtime, FullscreenAd ad, AdNetworkSettings settings)
    {
        var root = AdUi.Canvas("Fullscreen Ad", 1000, 0.5f);
        var view = root.AddComponent<FullscreenAdView>();
        view.ad = ad;
        view.closeAfter = settings.CloseAfterSeconds;
        view.duration = settings.VideoSeconds;
        view.skipAfter = settings.SkipAfterSeconds;
        view.parts = ad.IsVideo ? FullscreenAdLayout.Video(root, ad) : FullscreenAdLayout.Interstitial(root, ad);
        view.Refresh();
        root.DontDestroyOnLoad();
        runtime.AddObject(root);
        runtime.Input.Capture(view);
        return view;
    }

    public override void OnUpdate()
    {
        if (IsDone) return;
        elapsed += GameTime.UnscaledDeltaTime;
        if (WasActivated(Input.Raw) && CanAct)
            Finish(ad.IsVideo ? (VideoEnded ? AdOutcome.Finished : AdOutcome.Skipped) : AdOutcome.Closed);
        else Refresh();
    }

    /// <summary>
    /// A press counts when it is let go, and only if it began while the ad was up: the game then never sees any part
    /// of it, since input is handed back only after that frame.
    /// </summary>
    private bool WasActivated(InputState input)
    {
        var fired = false;
        foreach (var key in ActionKeys)
        {
            if (input.GetKeyDown(key)) armedKeys.Add(key);
            else if (armedKeys.Contains(key) && !input.GetKey(key))
            {
                armedKeys.Remove(key);
                fired = true;
            }
        }
        if (input.GetButtonDown(GamepadButton.A)) padArmed = true;
        else if (padArmed && !input.GetButton(GamepadButton.A))
        {
            padArmed = false;
            fired = true;
        }
        var button = UILayout.RectOf(parts.Action, SceneObject.Runtime!.Screen);
        if (input.GetMouseButtonDown(MouseButton.Left)) mouseArmed = button.Contains(input.MousePosition);
        else if (mouseArmed && !input.GetMouseButton(MouseButton.Left))
        {
            mouseArmed = false;
            fired |= button.Contains(input.MousePosition);
        }
        return fired;
    }

    private void Finish(AdOutcome outcome)
    {
        if (IsDone) return;
        IsDone = true;
        // Gone before the frame is drawn; input is handed back in OnDestroy, after the frame.
        SceneObject.Destroy(SceneObject);
        ad.Ended(outcome);
    }

    public override void OnDestroy()
    {
        SceneObject.Runtime?.Input.Release(this);
        // Taken off screen by something else (the loop shutting down): the network still hears that it went.
        if (!IsDone)
        {
            IsDone = true;
            ad.Ended(ad.IsVideo ? AdOutcome.Skipped : AdOutcome.Closed);
        }
    }

    private void Refresh()
    {
        if (ad.IsVideo) RefreshVideo();
        else RefreshInterstitial();
    }

    private void RefreshInterstitial()
    {
        var wait = Math.Max(0f, closeAfter - elapsed);
        var open = CanAct;
        parts.ActionImage.Color = open ? Color.White : new Color(1f, 1f, 1f, 0.35f);
        parts.ActionLabel.Color = open ? ad.Game.Ink : Color.White;
        parts.ActionLabel.FontSize = open ? 40 : 28;
        parts.ActionLabel.Text = open ? "\u00D7" : Seconds(wait);
        SetHint(open ? "Click \u00D7 or press Esc to close" : $"You can close this ad in {Seconds(wait)} s");
    }

    private void RefreshVideo()
    {
        var progress = duration > 0f ? MathUtil.Clamp01(elapsed / duration) : 1f;
        parts.Progress!.FillAmount = progress;
        parts.Time!.Text = "0:" + Math.Max(0f, MathF.Ceiling(duration - elapsed)).ToString("00", CultureInfo.InvariantCulture);
        Animate();
        var ended = VideoEnded;
        parts.EndCard!.SetActive(ended);
        var open = CanAct;
        parts.ActionImage.Color = open ? Color.White : new Color(0f, 0f, 0f, 0.45f);
        parts.ActionLabel.Color = open ? ad.Game.Ink : Color.White;
        var toSkip = Seconds(Math.Max(0f, skipAfter - elapsed));
        parts.ActionLabel.Text = ended ? "Close \u00D7"
            : ad.Skippable ? (open ? "Skip \u00BB" : $"Skip in {toSkip}")
            : ad.Rewarded && ad.CanCloseEarly && open ? "Close (no reward)"
            : ad.Rewarded ? $"Reward in {Seconds(duration - elapsed)}"
            : "Video ad";
        SetHint(ended ? "Click Close or press Esc"
            : open ? (ad.Skippable ? "Click Skip or press Esc to skip" : "Press Esc to close now")
            : "");
    }

    private void Animate()
    {
        const float lap = 4f;
        var t = elapsed % lap / lap;
        var kart = parts.Kart!.GetComponent<UIRect>()!;
        kart.AnchoredPosition = new Vector2(-190f + 1470f * t, kart.AnchoredPosition.Y);
        Drift(parts.CloudA!, 200f, 24f);
        Drift(parts.CloudB!, 760f, 40f);
    }

    private void Drift(SceneObject cloud, float start, float speed)
    {
        var rect = cloud.GetComponent<UIRect>()!;
        var x = (start + 220f + elapsed * speed) % 1500f - 220f;
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }

    private void SetHint(string text)
    {
        if (text == lastLabel) return;
        lastLabel = text;
        parts.Hint.Text = text;
    }

    private static string Seconds(float s) => Math.Max(1, (int)MathF.Ceiling(s)).ToString(CultureInfo.InvariantCulture);
}
