using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Draws an interface image: its shadow, a plain or rounded rectangle shown in full or filled part way, and its
/// outline; all multiplied by a tint (a button's state colour).
/// </summary>
internal static class ShapePainter
{
    /// <param name="sink">How far the face sinks toward its shadow, 0..1: a pressed button pushed into its lip.</param>
    public static void Draw(Image image, ScreenRect rect, float canvasScale, Color tint, float sink = 0f)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var radius = MathF.Max(0f, image.CornerRadius * canvasScale);
        // A see-through tint (a disabled button) lies flat: its lip would show through the face as a dark band.
        if (image.ShadowColor.A > 0f && tint.A >= 0.999f)
        {
            var offset = image.ShadowOffset * canvasScale;
            Shape(rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y }, radius, RaylibColor.From(image.ShadowColor));
            rect = rect with { X = rect.X + offset.X * sink, Y = rect.Y + offset.Y * sink };
        }
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        var color = RaylibColor.From(Multiply(image.Color, tint));
        if (image.Color.A > 0f && fill > 0f) Fill(rect, radius, fill, image.FillMethod, color);
        if (image.OutlineWidth > 0f && image.OutlineColor.A > 0f)
            Outline(rect, radius, MathF.Max(1f, image.OutlineWidth * canvasScale), RaylibColor.From(Multiply(image.OutlineColor, tint)));
    }

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>A band of this thickness just inside the shape's edge.</summary>
    public static void Outline(ScreenRect r, float radius, float thickness, RlColor color)
    {
        var inner = new ScreenRect(r.X + thickness, r.Y + thickness, r.Width - 2f * thickness, r.Height - 2f * thickness);
        if (inner.Width <= 0f || inner.Height <= 0f)
        {
            Shape(r, radius, color);
            return;
        }
        Ring(inner, MathF.Max(0f, radius - thickness), thickness, color);
    }

    /// <summary>A band of this thickness around the outside of the shape (raylib draws rounded lines outward).</summary>
    public static void Ring(ScreenRect r, float radius, float thickness, RlColor color)
    {
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var shortSide = MathF.Min(r.Width, r.Height);
        if (shortSide < 1f) return;
        var roundness = radius < 0.5f ? 0f : MathF.Min(1f, 2f * radius / shortSide);
        DrawRecorder.Active?.RoundedLines(rec, roundness, 0, thickness, color);
        Rl.DrawRectangleRoundedLinesEx(rec, roundness, 0, thickness, color);
    }

    private static void Fill(ScreenRect rect, float radius, float fill, FillMethod method, RlColor color)
    {
        if (fill >= 1f)
        {
            Shape(rect, radius, color);
            return;
        }
        switch (method)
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
            DrawRecorder.Active?.Rectangle(rec, color);
            Rl.DrawRectangleRec(rec, color);
            return;
        }
        // raylib takes roundness: the corner radius as a share of half the short side; 0 segments lets it choose.
        DrawRecorder.Active?.Rounded(rec, MathF.Min(1f, 2f * radius / shortSide), 0, color);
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
        DrawRecorder.Active?.Scissor(x0, y0, x1 - x0, y1 - y0);
        Rl.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        try { Shape(shape, radius, color); }
        finally
        {
            DrawRecorder.Active?.EndScissor();
            Rl.EndScissorMode();
        }
    }

    /// <summary>Clockwise from the top, like a clock hand sweeping, inside the image's own rounded outline.</summary>
    private static void Radial(ScreenRect rect, float radius, float fill, RlColor color)
    {
        var centre = rect.Center;
        var half = rect.Size / 2f;
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        // About three degrees a step: smooth at any size a screen shows.
        var steps = Math.Max(2, (int)MathF.Ceiling(fill * 120f));
        var previous = centre + EdgeAlong(0f, half, radius);
        for (var i = 1; i <= steps; i++)
        {
            var point = centre + EdgeAlong(MathF.Tau * fill * i / steps, half, radius);
            // raylib wants the corners counter-clockwise as seen on screen; the sweep runs the other way.
            DrawRecorder.Active?.Triangle(centre, point, previous, color);
            Rl.DrawTriangle(centre, point, previous, color);
            previous = point;
        }
    }

    /// <summary>Where a ray from the centre, at this angle clockwise from straight up, leaves the rounded rectangle.</summary>
    private static Vector2 EdgeAlong(float angle, Vector2 half, float radius)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y);
        var t = MathF.Min(tx, ty);
        var hit = dir * t;
        if (radius > 0f && MathF.Abs(hit.X) > half.X - radius && MathF.Abs(hit.Y) > half.Y - radius)
        {
            // In a corner: the far crossing of the corner's circle.
            var q = new Vector2(MathF.Sign(hit.X) * (half.X - radius), MathF.Sign(hit.Y) * (half.Y - radius));
            var b = Vector2.Dot(dir, q);
            t = b + MathF.Sqrt(MathF.Max(0f, b * b - q.LengthSquared() + radius * radius));
        }
        return dir * t;
    }
}
