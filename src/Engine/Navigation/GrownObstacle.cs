using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// An obstacle's footprint grown by the agent's radius: a rectangle grown square (half sizes <see cref="A"/> and
/// <see cref="B"/> along <see cref="E1"/> and <see cref="E2"/>), or a circle.
/// </summary>
internal readonly record struct GrownObstacle(bool IsCircle, Vector2 Center, Vector2 E1, Vector2 E2, float A, float B, float Radius, float Bottom, float Top)
{
    // An obstacle whose top is this little below a floor still blocks it (a flat marker lying on the ground).
    private const float BelowFloorTolerance = 0.1f;

    // Lines and points are tested against the shape shrunk by this, so that a line grazing it stays legal.
    private const float Grazing = 1e-4f;

    public static GrownObstacle From(ObstacleFootprint o, float radius)
    {
        if (o.IsCircle) return new GrownObstacle(true, o.Center, Vector2.UnitX, Vector2.UnitY, 0f, 0f, o.Radius + radius, o.Bottom, o.Top);
        var lu = o.HalfU.Length();
        var e1 = lu > 1e-6f ? o.HalfU / lu : Vector2.UnitX;
        var e2 = new Vector2(-e1.Y, e1.X);
        return new GrownObstacle(false, o.Center, e1, e2, lu + radius, MathF.Abs(Vector2.Dot(o.HalfV, e2)) + radius, 0f, o.Bottom, o.Top);
    }

    public Vector2 Extent => IsCircle
        ? new Vector2(Radius)
        : new Vector2(A * MathF.Abs(E1.X) + B * MathF.Abs(E2.X), A * MathF.Abs(E1.Y) + B * MathF.Abs(E2.Y));

    /// <summary>Whether it stands in the way of a body on a floor at this height (a bridge deck above the street does not).</summary>
    public bool Reaches(float floor, float agentHeight) => Top >= floor - BelowFloorTolerance && Bottom <= floor + agentHeight;

    /// <summary>Whether the square cell of this centre and half size touches the shape (separating axes for the rectangle).</summary>
    public bool TouchesCell(Vector2 cell, float half)
    {
        var d = cell - Center;
        if (IsCircle)
        {
            var dx = MathF.Max(MathF.Abs(d.X) - half, 0f);
            var dz = MathF.Max(MathF.Abs(d.Y) - half, 0f);
            return dx * dx + dz * dz <= Radius * Radius;
        }
        var ext = Extent;
        return MathF.Abs(d.X) <= ext.X + half && MathF.Abs(d.Y) <= ext.Y + half
            && MathF.Abs(Vector2.Dot(d, E1)) <= A + half * (MathF.Abs(E1.X) + MathF.Abs(E1.Y))
            && MathF.Abs(Vector2.Dot(d, E2)) <= B + half * (MathF.Abs(E2.X) + MathF.Abs(E2.Y));
    }

    public bool Contains(Vector2 p)
    {
        var d = p - Center;
        if (IsCircle) return d.LengthSquared() < (Radius - Grazing) * (Radius - Grazing);
        return MathF.Abs(Vector2.Dot(d, E1)) < A - Grazing && MathF.Abs(Vector2.Dot(d, E2)) < B - Grazing;
    }

    /// <summary>
    /// Adds the points just outside this shape where a path from <paramref name="before"/> to <paramref name="after"/>,
    /// now bending at <paramref name="at"/>, could turn round it: a rectangle's four corners, or for a circle the
    /// point where the tangents from both ends meet on the side of the bend.
    /// </summary>
    public void TurnPoints(Vector2 before, Vector2 at, Vector2 after, List<Vector2> into)
    {
        const float outside = 2e-3f;
        if (!IsCircle)
        {
            for (var k = 0; k < 4; k++)
            {
                float s1 = (k & 1) == 0 ? -1f : 1f, s2 = (k & 2) == 0 ? -1f : 1f;
                into.Add(Center + E1 * (s1 * (A + outside)) + E2 * (s2 * (B + outside)));
            }
            return;
        }
        var r = Radius + outside;
        if (Tangent(before, at, r) is not { } t1 || Tangent(after, at, r) is not { } t2) return;
        var d1 = t1 - before;
        var d2 = t2 - after;
        var det = Cross(d1, d2);
        if (MathF.Abs(det) < 1e-9f) return;
        var along = Cross(after - before, d2) / det;
        if (along > 0f) into.Add(before + d1 * along);
    }

    /// <summary>The point where a tangent from <paramref name="from"/> touches the circle of radius r, on the side of <paramref name="side"/>.</summary>
    private Vector2? Tangent(Vector2 from, Vector2 side, float r)
    {
        var toCenter = Center - from;
        var d = toCenter.Length();
        if (d <= r) return null;
        var half = MathF.Asin(r / d);
        var turn = Cross(toCenter, side - from) >= 0f ? half : -half;
        var (sin, cos) = MathF.SinCos(turn);
        var dir = new Vector2(toCenter.X * cos - toCenter.Y * sin, toCenter.X * sin + toCenter.Y * cos) / d;
        return from + dir * MathF.Sqrt(d * d - r * r);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Where along the segment (0..1) it first enters the shape, or -1 if it never does.</summary>
    public float Entry(Vector2 a, Vector2 b)
    {
        var d = b - a;
        if (IsCircle)
        {
            var len2 = d.LengthSquared();
            var t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(Center - a, d) / len2, 0f, 1f) : 0f;
            return Contains(a + d * t) ? t : -1f;
        }
        var from = a - Center;
        float enter = 0f, leave = 1f;
        if (!Slab(Vector2.Dot(from, E1), Vector2.Dot(d, E1), A - Grazing, ref enter, ref leave)) return -1f;
        if (!Slab(Vector2.Dot(from, E2), Vector2.Dot(d, E2), B - Grazing, ref enter, ref leave)) return -1f;
        return enter < leave ? enter : -1f;
    }

    private static bool Slab(float start, float delta, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-9f) return MathF.Abs(start) < half;
        var t1 = (-half - start) / delta;
        var t2 = (half - start) / delta;
        if (t1 > t2) (t1, t2) = (t2, t1);
        enter = MathF.Max(enter, t1);
        leave = MathF.Min(leave, t2);
        return enter < leave;
    }
}
