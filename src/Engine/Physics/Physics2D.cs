using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>Queries of the flat picture world: the 2D colliders in the x-y plane.</summary>
public static class Physics2D
{
    /// <summary>
    /// The collider covering the point; where several do, the one drawn on top: the highest sorting order of its
    /// object's sprite, then the nearest the viewer (smallest z).
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        if (Runtime.Current is not { } loop) return null;
        var under = underPixel ??= new List<Collider2D>();
        loop.Physics.OverlapPoint2D(point, under);
        return under.Count > 0 ? under[0] : null;
    }

    /// <summary>
    /// The collider under a screen pixel as the main camera shows the picture, orthographic or not: the pixel's ray
    /// meets each outline on its own plane, and of those it meets, the one drawn on top is returned.
    /// </summary>
    public static Collider2D? OverlapScreenPoint(Vector2 pixel)
    {
        if (Runtime.Current is not { } loop || Camera.MainOf(loop) is not { } camera) return null;
        var ray = camera.ScreenPointToRay(pixel, loop.Screen);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return null;
        Collider2D? best = null;
        var bestOrder = int.MinValue;
        var bestDistance = float.MaxValue;
        var planes = Planes(loop);
        var under = underPixel ??= new List<Collider2D>();
        foreach (var plane in planes)
        {
            var distance = (plane - ray.Origin.Z) / ray.Direction.Z;
            if (distance < 0f) continue;
            var at = ray.GetPoint(distance);
            loop.Physics.OverlapPoint2D(new Vector2(at.X, at.Y), under);
            foreach (var c in under)
            {
                if (c.WorldCenter.Z != plane) continue;
                var order = SpriteRenderer.SortingOrderOf(c.SceneObject);
                if (order < bestOrder || (order == bestOrder && distance >= bestDistance)) continue;
                (best, bestOrder, bestDistance) = (c, order, distance);
            }
        }
        return best;
    }

    // Kept between queries: a script may look under dozens of pixels in one frame.
    [ThreadStatic] private static List<float>? planes;
    [ThreadStatic] private static List<Collider2D>? underPixel;

    /// <summary>The depths of the shown outlines, each once, in scene order (the list is reused by the next query).</summary>
    private static List<float> Planes(Runtime loop)
    {
        var depths = planes ??= new List<float>();
        depths.Clear();
        var objects = loop.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var components = o.ComponentsList;
            for (var j = 0; j < components.Count; j++)
                if (components[j] is Collider2D { IsDestroyed: false } c && !depths.Contains(c.WorldCenter.Z)) depths.Add(c.WorldCenter.Z);
        }
        return depths;
    }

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
        foreach (var depth in Planes(loop))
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
