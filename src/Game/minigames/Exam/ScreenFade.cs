using System.Collections;

namespace Schoolyard.Game;

/// <summary>
/// A short dip of the screen each time its object is shown: its image darkens over <see cref="FadeIn"/> seconds of
/// game time, <see cref="OnFaded"/> is raised at the darkest, it clears over <see cref="FadeOut"/> and hides itself.
/// With reduced motion it cuts instead: <see cref="OnFaded"/> at once, no dip.
/// </summary>
public sealed class ScreenFade : Component
{
    public float FadeIn = 0.25f;
    public float FadeOut = 0.25f;

    /// <summary>The image's opacity at the darkest.</summary>
    public float Peak = 0.85f;

    public EventList OnFaded = new();

    private Image? image;

    public override void OnEnable()
    {
        image ??= GetComponent<Image>();
        StopAllRoutines();
        SetAlpha(0f);
        StartRoutine(Dip());
    }

    private IEnumerator Dip()
    {
        // A player who asked for less motion gets a plain cut: the change happens with no darkening at all.
        var calm = PlayerSettings.Current.ReduceMotion;
        var fadeIn = calm ? 0f : FadeIn;
        var fadeOut = calm ? 0f : FadeOut;
        for (var t = 0f; t < fadeIn; t += GameTime.DeltaTime)
        {
            SetAlpha(Peak * t / fadeIn);
            yield return null;
        }
        if (!calm) SetAlpha(Peak);
        OnFaded.Invoke();
        for (var t = 0f; t < fadeOut; t += GameTime.DeltaTime)
        {
            SetAlpha(Peak * (1f - t / fadeOut));
            yield return null;
        }
        SetAlpha(0f);
        SceneObject.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        if (image is null) return;
        var c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
