using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>A coloured rectangle (rounded if asked) that can be shown partly filled, like a progress bar.</summary>
public sealed class Image : Component
{
    private float fillAmount = 1f;

    public Color Color = Color.White;
    public float CornerRadius;
    public FillMethod FillMethod = FillMethod.None;

    /// <summary>A copy of the shape drawn beneath it, offset in canvas units (down is +y): a drop shadow or a lip.</summary>
    public Color ShadowColor = Color.Clear;
    public Vector2 ShadowOffset = new(0, 4);

    /// <summary>A line just inside the edge, in canvas units; 0 draws none.</summary>
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;

    /// <summary>Whether it stops clicks reaching what lies behind; false for decoration over the world.</summary>
    public bool BlocksPointer = true;

    /// <summary>Kept within 0..1: a value below is stored as 0, above as 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }
}
