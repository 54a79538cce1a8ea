using System.Collections;

namespace Schoolyard.Game;

/// <summary>
/// A short dip of the screen each time its object is shown: its image darkens over <see cref="FadeIn"/> seconds of
/// game time, <see cref="OnFaded"/> is raised at the darkest, it clears over <see cref="FadeOut"/> and hides itself.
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
        for (var t = 0f; t < FadeIn; t += GameTime.DeltaTime)
        {
            SetAlpha(Peak * t / FadeIn);
            yield return null;
        }
        SetAlpha(Peak);
        OnFaded.Invoke();
        for (var t = 0f; t < FadeOut; t += GameTime.DeltaTime)
        {
            SetAlpha(Peak * (1f - t / FadeOut));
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
