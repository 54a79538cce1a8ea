using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Schoolyard.Engine.Raylib;

/// <summary>Draws an interface image: a plain or rounded rectangle, shown in full or filled part way.</summary>
internal static class ShapePainter
{
    public static void Draw(Image image, ScreenRect rect, float canvasScale)
    {
        if (image.Color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;
        var radius = MathF.Max(0f, image.CornerRadius * canvasScale);
        var color = RaylibColor.From(image.Color);
        if (fill >= 1f)
        {
            Shape(rect, radius, color);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                Clipped(rect, new ScreenRect(rect.X, rect.Y, rect.Width * fill, rect.Height), radius, color);
                break;
            case FillMethod.Vertical:
                var h = rect.Height * fill;
                Clipped(rect, new ScreenRect(rect.X, rect.Y + rect.Height - h, rect.Width, h), radius, color);
                break;
            case FillMethod.Radial:
                Radial(rect, radius, fill, color);
                break;
        }
    }

    public static void Shape(ScreenRect r, float radius, RlColor color)
    {
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var shortSide = MathF.Min(r.Width, r.Height);
        if (radius < 0.5f || shortSide < 1f)
        {
            Rl.DrawRectangleRec(rec, color);
            return;
        }
        // raylib takes roundness: the corner radius as a share of half the short side; 0 segments lets it choose.
        Rl.DrawRectangleRounded(rec, MathF.Min(1f, 2f * radius / shortSide), 0, color);
    }

    /// <summary>The whole shape drawn through a window, so a bar's rounded start stays round as it fills.</summary>
    private static void Clipped(ScreenRect shape, ScreenRect window, float radius, RlColor color)
    {
        var x0 = (int)MathF.Floor(window.X);
        var y0 = (int)MathF.Floor(window.Y);
        var x1 = (int)MathF.Ceiling(window.X + window.Width);
        var y1 = (int)MathF.Ceiling(window.Y + window.Height);
        if (x1 <= x0 || y1 <= y0) return;
        Rl.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        try { Shape(shape, radius, color); }
        finally { Rl.EndScissorMode(); }
    }

    /// <summary>Clockwise from the top, like a clock hand sweeping; a round image sweeps as a pie.</summary>
    private static void Radial(ScreenRect rect, float radius, float fill, RlColor color)
    {
        var centre = rect.Center;
        const float start = -90f;
        var end = start + 360f * fill;
        var segments = Math.Max(8, (int)(72 * fill));
        var isRound = MathF.Abs(rect.Width - rect.Height) < 1f && radius >= rect.Width / 2f - 0.5f;
        if (isRound)
        {
            Rl.DrawCircleSector(centre, rect.Width / 2f, start, end, segments, color);
            return;
        }
        var reach = new Vector2(rect.Width, rect.Height).Length() / 2f + 1f;
        Rl.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y),
            (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        try { Rl.DrawCircleSector(centre, reach, start, end, segments, color); }
        finally { Rl.EndScissorMode(); }
    }
}
