using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Scales a canvas laid out for a reference resolution to the real screen; the match weight blends between
/// fitting the reference width (0) and the reference height (1), or Expand keeps all of the reference in view.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);
    public CanvasScaleMode ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
    public float MatchWidthOrHeight;

    /// <summary>Grows with the player's interface scale; off for what is not the game's own interface (an ad's view).</summary>
    public bool UsesInterfaceScale = true;

    /// <summary>The factor for this screen, with the player's interface scale on top as far as the reference area stays in view.</summary>
    public float ScaleFactor(ScreenInfo screen) => ScaleFactor(screen, Vector2.Zero);

    /// <summary>
    /// The factor for this screen with the player's interface scale on top, but a larger scale stops where the
    /// <paramref name="room"/> (canvas units; zero for the reference resolution) would no longer fit the screen:
    /// laid out in less than it needs, the controls would meet or leave the window. It never goes below the
    /// factor without the player's scale, so 100 % and smaller scales are untouched.
    /// </summary>
    public float ScaleFactor(ScreenInfo screen, Vector2 room)
    {
        var fitted = ScaleFactor(screen.Width, screen.Height);
        if (!UsesInterfaceScale) return fitted;
        var grown = fitted * screen.InterfaceScale;
        if (grown <= fitted) return grown;
        if (room.X <= 0 || room.Y <= 0) room = ReferenceResolution;
        if (room.X <= 0 || room.Y <= 0 || screen.Width <= 0 || screen.Height <= 0) return grown;
        var fits = MathF.Min(screen.Width / room.X, screen.Height / room.Y);
        return MathF.Max(fitted, MathF.Min(grown, fits));
    }

    public float ScaleFactor(float screenWidth, float screenHeight)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var sx = screenWidth / ReferenceResolution.X;
        var sy = screenHeight / ReferenceResolution.Y;
        if (ScaleMode == CanvasScaleMode.Expand) return MathF.Min(sx, sy);
        // Blending in log space makes 0.5 treat halving the width like halving the height.
        var w = MathF.Log2(sx);
        var h = MathF.Log2(sy);
        var m = MathUtil.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, w + (h - w) * m);
    }
}
