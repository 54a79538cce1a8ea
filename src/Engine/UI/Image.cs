namespace Schoolyard.Engine;

/// <summary>A coloured rectangle (rounded if asked) that can be shown partly filled, like a progress bar.</summary>
public sealed class Image : Component
{
    private float fillAmount = 1f;

    public Color Color = Color.White;
    public float CornerRadius;
    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Kept within 0..1: a value below is stored as 0, above as 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }
}
