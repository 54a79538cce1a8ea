using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Queries and settings of the running scene's physics world. A ray that starts inside a collider does not hit it,
/// so a ray cast from within a character passes out of it.
/// </summary>
public static class Physics
{
    public static Vector3 Gravity
    {
        get => Runtime.Current?.Physics.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            if (Runtime.Current is { } loop) loop.Physics.Gravity = value;
        }
    }

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>; triggers only when asked.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        bool hitTriggers = false, Predicate<Collider>? skip = null)
    {
        hit = default;
        return Runtime.Current is { } loop && loop.Physics.Raycast(origin, direction, maxDistance, out hit, hitTriggers, skip);
    }

    public static bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool hitTriggers = false, Predicate<Collider>? skip = null) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, out hit, hitTriggers, skip);

    /// <summary>Where the ray crosses the level plane y = <paramref name="height"/> in front of its origin.</summary>
    public static bool RaycastGround(Ray ray, float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return false;
        var t = (height - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0f) return false;
        point = ray.GetPoint(t);
        point.Y = height;
        return true;
    }
}
