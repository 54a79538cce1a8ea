using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Flat outlines in an object's x-y plane, shared by the 2D colliders and the sprites so that what is drawn is what
/// a point query meets.
/// </summary>
internal static class Polygon2D
{
    /// <summary>Corners of a drawn circle; the collider's own circle is exact, and 64 sides stay within 0.2% of it.</summary>
    public const int CircleSegments = 64;

    public static void Rect(List<Vector2> into, Vector2 size)
    {
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) / 2f;
        into.Add(new Vector2(-h.X, -h.Y));
        into.Add(new Vector2(h.X, -h.Y));
        into.Add(new Vector2(h.X, h.Y));
        into.Add(new Vector2(-h.X, h.Y));
    }

    public static void Circle(List<Vector2> into, float radius)
    {
        if (!(radius > 0f)) return;
        for (var i = 0; i < CircleSegments; i++)
        {
            var a = i * MathF.Tau / CircleSegments;
            into.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    public static void Scaled(List<Vector2> into, ReadOnlySpan<Vector2> points, Vector3 scale)
    {
        foreach (var p in points) into.Add(new Vector2(p.X * scale.X, p.Y * scale.Y));
    }

    public static int Hash(ReadOnlySpan<Vector2> points)
    {
        var hash = new HashCode();
        foreach (var p in points) hash.Add(p);
        return hash.ToHashCode();
    }

    /// <summary>
    /// Cuts a simple outline, convex or not, in either winding, into triangles by ear clipping. Repeated corners and
    /// straight runs are dropped; an outline that crosses itself keeps the triangles cut before it ran out of ears.
    /// </summary>
    public static List<(Vector2 A, Vector2 B, Vector2 C)> Triangulate(IReadOnlyList<Vector2> outline)
    {
        var pts = new List<Vector2>();
        foreach (var p in outline)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-12f) pts.RemoveAt(pts.Count - 1);
        var result = new List<(Vector2, Vector2, Vector2)>();
        if (pts.Count < 3) return result;
        if (SignedArea(pts) < 0f) pts.Reverse();

        var guard = pts.Count * pts.Count;
        while (pts.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < pts.Count; i++)
            {
                Vector2 a = pts[(i + pts.Count - 1) % pts.Count], b = pts[i], c = pts[(i + 1) % pts.Count];
                var turn = Cross(b - a, c - b);
                if (turn <= 1e-9f)
                {
                    // A straight run adds nothing; drop its middle corner.
                    if (MathF.Abs(turn) <= 1e-9f) { pts.RemoveAt(i); clipped = true; break; }
                    continue;
                }
                var ear = true;
                for (var j = 0; j < pts.Count && ear; j++)
                {
                    var p = pts[j];
                    if (p == a || p == b || p == c) continue;
                    ear = !InTriangle(p, a, b, c);
                }
                if (!ear) continue;
                result.Add((a, b, c));
                pts.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) return result;
        }
        if (pts.Count == 3 && MathF.Abs(Cross(pts[1] - pts[0], pts[2] - pts[1])) > 1e-9f) result.Add((pts[0], pts[1], pts[2]));
        return result;
    }

    /// <summary>Positive when the corners run counter-clockwise (x right, y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        var a = 0f;
        for (var i = 0; i < pts.Count; i++) a += Cross(pts[i], pts[(i + 1) % pts.Count]);
        return a / 2f;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
