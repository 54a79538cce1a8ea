using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>Queries of the flat picture world: the 2D colliders in the x-y plane.</summary>
public static class Physics2D
{
    /// <summary>The collider covering the point, the one nearest the viewer (smallest z) when several do.</summary>
    public static Collider2D? OverlapPoint(Vector2 point) =>
        Runtime.Current is { } loop && loop.Physics.OverlapPoint2D(point) is [var first, ..] ? first : null;

    /// <summary>
    /// A ray in the plane; with a zero direction it is a point query, which is how a tap on a picture finds the
    /// part under it.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        // A ray that starts on an outline meets it where it starts; with no direction that is all it can meet.
        if (OverlapPoint(origin) is { } under) return new RaycastHit2D(under, origin);
        if (direction.LengthSquared() < 1e-12f || Runtime.Current is not { } loop) return default;
        var dir = Vector2.Normalize(direction);
        var reach = float.IsFinite(distance) ? distance : 1e5f;
        // Each outline is met on its own plane, so the 3D ray runs at that collider's depth.
        RaycastHit2D best = default;
        var bestT = float.MaxValue;
        foreach (var depth in loop.FindObjectsOfType<Collider2D>().Select(c => c.WorldCenter.Z).Distinct())
        {
            if (!loop.Physics.Raycast(new Vector3(origin, depth), new Vector3(dir, 0f), reach, out var hit, hitTriggers: true, flat: true))
                continue;
            if (hit.Distance >= bestT) continue;
            bestT = hit.Distance;
            best = new RaycastHit2D((Collider2D)hit.Collider, new Vector2(hit.Point.X, hit.Point.Y));
        }
        return best;
    }
}
