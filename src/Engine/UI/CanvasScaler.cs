using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Scales a canvas laid out for a reference resolution to the real screen; the match weight blends between
/// fitting the reference width (0) and the reference height (1).
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);
    public float MatchWidthOrHeight;

    public float ScaleFactor(float screenWidth, float screenHeight)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var w = MathF.Log2(screenWidth / ReferenceResolution.X);
        var h = MathF.Log2(screenHeight / ReferenceResolution.Y);
        var m = MathUtil.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, w + (h - w) * m);
    }
}
