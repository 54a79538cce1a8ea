using System.Numerics;
using Raylib_cs;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Flat things lying on the ground, drawn through raylib's immediate batch so each kind is one draw call: blob
/// shadows (soft discs) and path lines (a ribbon with chevrons pointing from the first point to the last).
/// </summary>
internal static class GroundDecals
{
    private const int DiscSegments = 18;
    // Above the thin floors laid on the ground (the forest's trail is 2 cm thick): a disc level with one flickers
    // through it. Still under the path line.
    private const float ShadowLift = 0.03f;
    private const float RibbonLift = 0.04f;
    private const float MarkLift = 0.05f;

    public static void Shadow(BlobShadow s)
    {
        var p = s.Transform.Position;
        var centre = new Vector3(p.X, s.GroundHeight + ShadowLift, p.Z);
        var r = MathF.Max(0f, s.Radius);
        var a = Math.Clamp(s.Opacity, 0f, 1f);
        // Dark at the middle, fading to nothing at the rim: a soft edge without a texture.
        Ring(centre, 0f, r * 0.55f, a, a * 0.85f);
        Ring(centre, r * 0.55f, r, a * 0.85f, 0f);
    }

    private static void Ring(Vector3 centre, float inner, float outer, float innerAlpha, float outerAlpha)
    {
        var ia = (byte)(innerAlpha * 255f);
        var oa = (byte)(outerAlpha * 255f);
        for (var i = 0; i < DiscSegments; i++)
        {
            var a0 = i * MathF.Tau / DiscSegments;
            var a1 = (i + 1) * MathF.Tau / DiscSegments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Quad(centre + d0 * inner, ia, centre + d0 * outer, oa, centre + d1 * outer, oa, centre + d1 * inner, ia);
        }
    }

    public static void Line(LineRenderer line)
    {
        var points = line.Points;
        if (points.Length < 2) return;
        var half = MathF.Max(0.01f, line.Width) / 2f;
        var c = RaylibColor.From(line.Color);

        // A mitred strip: each point's left and right edge lie along the average of its two segments' sides.
        Vector3 prevLeft = default, prevRight = default;
        for (var i = 0; i < points.Length; i++)
        {
            var side = JoinSide(points, i, out var scale);
            var p = points[i] + new Vector3(0f, RibbonLift, 0f);
            var left = p + side * half * scale;
            var right = p - side * half * scale;
            if (i > 0) Quad(prevLeft, c.A, left, c.A, right, c.A, prevRight, c.A, c);
            prevLeft = left;
            prevRight = right;
        }

        if (line.MarkSpacing > 0.05f) Marks(points, line, half, c);
    }

    private static void Marks(ReadOnlySpan<Vector3> points, LineRenderer line, float half, Raylib_cs.Color c)
    {
        // Chevrons a lighter shade of the line, so they read on it from a high third-person camera.
        var mark = new Raylib_cs.Color(
            (byte)(c.R + (255 - c.R) * 0.9f), (byte)(c.G + (255 - c.G) * 0.9f), (byte)(c.B + (255 - c.B) * 0.9f),
            (byte)255);
        var spacing = line.MarkSpacing;
        var next = spacing / 2f;
        var travelled = 0f;
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var flat = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
            var length = Vector3.Distance(a, b);
            if (length < 1e-4f || flat.LengthSquared() < 1e-8f) { travelled += length; continue; }
            var forward = Vector3.Normalize(flat);
            var side = new Vector3(-forward.Z, 0f, forward.X);
            while (next <= travelled + length)
            {
                var at = Vector3.Lerp(a, b, (next - travelled) / length) + new Vector3(0f, MarkLift, 0f);
                Chevron(at, forward, side, half, mark);
                next += spacing;
            }
            travelled += length;
        }
    }

    private static void Chevron(Vector3 at, Vector3 forward, Vector3 side, float half, Raylib_cs.Color c)
    {
        var reach = half * 0.65f;
        var thick = half * 0.55f;
        var tip = at + forward * reach;
        var left = at - forward * reach + side * half * 0.8f;
        var right = at - forward * reach - side * half * 0.8f;
        var back = -forward * thick;
        Quad(tip, c.A, left, c.A, left + back, c.A, tip + back, c.A, c);
        Quad(tip, c.A, tip + back, c.A, right + back, c.A, right, c.A, c);
    }

    private static Vector3 JoinSide(ReadOnlySpan<Vector3> points, int i, out float scale)
    {
        var before = i > 0 ? SideOf(points[i - 1], points[i]) : (Vector3?)null;
        var after = i < points.Length - 1 ? SideOf(points[i], points[i + 1]) : (Vector3?)null;
        scale = 1f;
        var s1 = before ?? after ?? Vector3.UnitX;
        var s2 = after ?? before ?? Vector3.UnitX;
        var sum = s1 + s2;
        if (sum.LengthSquared() < 1e-6f) return s1;
        var mid = Vector3.Normalize(sum);
        // Keep the width across a bend, but not without bound on a hairpin.
        scale = 1f / MathF.Max(0.5f, Vector3.Dot(mid, s1));
        return mid;
    }

    private static Vector3? SideOf(Vector3 a, Vector3 b)
    {
        var flat = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        if (flat.LengthSquared() < 1e-8f) return null;
        var f = Vector3.Normalize(flat);
        return new Vector3(-f.Z, 0f, f.X);
    }

    private static readonly Raylib_cs.Color Shade = new(20, 26, 44, 255);

    private static void Quad(Vector3 a, byte aa, Vector3 b, byte ba, Vector3 c, byte ca, Vector3 d, byte da) =>
        Quad(a, aa, b, ba, c, ca, d, da, Shade);

    private static void Quad(Vector3 a, byte aa, Vector3 b, byte ba, Vector3 c, byte ca, Vector3 d, byte da, Raylib_cs.Color rgb)
    {
        Vertex(a, aa, rgb); Vertex(b, ba, rgb); Vertex(c, ca, rgb);
        Vertex(a, aa, rgb); Vertex(c, ca, rgb); Vertex(d, da, rgb);
    }

    private static void Vertex(Vector3 p, byte alpha, Raylib_cs.Color rgb)
    {
        Rlgl.Color4ub(rgb.R, rgb.G, rgb.B, alpha);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        if (DrawRecorder.Active is { } recorder)
        {
            recorder.FlatColor(rgb.R, rgb.G, rgb.B, alpha);
            recorder.FlatVertex(p.X, p.Y, p.Z);
        }
    }
}
