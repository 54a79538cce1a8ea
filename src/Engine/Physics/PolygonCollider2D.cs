using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Schoolyard.Engine;

/// <summary>
/// Any simple outline, convex or not, in either winding. It is cut into triangles (ear clipping), each a convex
/// piece the physics engine can test; an outline with fewer than three distinct corners covers nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points = [];

    private protected override ShapeKey Key(Vector3 scale)
    {
        var hash = new HashCode();
        foreach (var p in Points) hash.Add(p);
        return new(scale, new Vector4(Points.Length, 0f, 0f, 0f), hash.ToHashCode());
    }

    private protected override RigidBodyShape[] Build(Vector3 scale)
    {
        var outline = Points.Select(p => new Vector2(p.X * scale.X, p.Y * scale.Y)).ToList();
        return Triangulate(outline).Select(t => Prism([t.A, t.B, t.C])).ToArray();
    }

    internal static List<(Vector2 A, Vector2 B, Vector2 C)> Triangulate(List<Vector2> outline)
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
            // A self-crossing outline has no ear left; what was cut so far is kept.
            if (!clipped) return result;
        }
        if (pts.Count == 3 && MathF.Abs(Cross(pts[1] - pts[0], pts[2] - pts[1])) > 1e-9f) result.Add((pts[0], pts[1], pts[2]));
        return result;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static float SignedArea(List<Vector2> pts)
    {
        var a = 0f;
        for (var i = 0; i < pts.Count; i++) a += Cross(pts[i], pts[(i + 1) % pts.Count]);
        return a / 2f;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
