using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Ray queries over the running scene's active colliders. A ray that starts inside a collider does not hit it, so
/// a ray cast from within a character passes out of it.
/// </summary>
public static class Physics
{
    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>; triggers only when asked.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        bool hitTriggers = false, Predicate<Collider>? skip = null)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || Runtime.Current is not { } loop) return false;
        var dir = Vector3.Normalize(direction);
        var best = maxDistance;
        var found = false;
        foreach (var c in loop.FindObjectsOfType<Collider>())
        {
            if (!c.IsActiveAndEnabled || (c.IsTrigger && !hitTriggers) || (skip?.Invoke(c) ?? false)) continue;
            if (!Intersect(c, origin, dir, out var t, out var normal) || t > best) continue;
            best = t;
            hit = new RaycastHit(c, origin + dir * t, normal, t);
            found = true;
        }
        return found;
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

    /// <summary>Distance along a unit direction to the first surface of the collider, from outside it.</summary>
    public static bool Intersect(Collider collider, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (collider.Contains(origin)) return false;
        return collider switch
        {
            BoxCollider box => Box(box, origin, dir, out distance, out normal),
            SphereCollider sphere => Sphere(sphere.WorldCenter, SphereRadius(sphere), origin, dir, out distance, out normal),
            CapsuleCollider capsule => Capsule(capsule, origin, dir, out distance, out normal),
            _ => false,
        };
    }

    private static bool Box(BoxCollider box, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        // In the box's own axes the ray stays a line with the same parameter, so t is still the world distance.
        Matrix4x4.Invert(box.Transform.WorldMatrix, out var inv);
        var o = Vector3.Transform(origin, inv) - box.Center;
        var d = Vector3.TransformNormal(dir, inv);
        var h = box.Size * 0.5f;
        float tMin = 0f, tMax = float.MaxValue;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (axis < 0) return false;
        var local = Vector3.Zero;
        local[axis] = sign;
        normal = Vector3.Normalize(Vector3.Transform(local, box.Transform.Rotation));
        distance = tMin;
        return true;
    }

    private static float SphereRadius(SphereCollider s)
    {
        var k = s.Transform.LossyScale;
        return s.Radius * MathF.Max(MathF.Abs(k.X), MathF.Max(MathF.Abs(k.Y), MathF.Abs(k.Z)));
    }

    private static bool Sphere(Vector3 centre, float r, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var oc = origin - centre;
        var b = Vector3.Dot(oc, dir);
        var c = oc.LengthSquared() - r * r;
        var disc = b * b - c;
        if (disc < 0f) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f) return false;
        distance = t;
        normal = Vector3.Normalize(origin + dir * t - centre);
        return true;
    }

    private static bool Capsule(CapsuleCollider capsule, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        var s = capsule.Transform.LossyScale;
        var r = capsule.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        var half = MathF.Max(0f, capsule.Height * MathF.Abs(s.Y) / 2f - r);
        var c = capsule.WorldCenter;
        var up = capsule.Transform.Up;
        Vector3 a = c - up * half, b = c + up * half;

        distance = float.MaxValue;
        normal = Vector3.Zero;
        // The side: a cylinder between the end caps.
        var ba = b - a;
        var oa = origin - a;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(dir, oa), oaoa = Vector3.Dot(oa, oa);
        var qa = baba - bard * bard;
        if (baba > 1e-12f && qa > 1e-12f)
        {
            var qb = baba * rdoa - baoa * bard;
            var qc = baba * oaoa - baoa * baoa - r * r * baba;
            var disc = qb * qb - qa * qc;
            if (disc >= 0f)
            {
                var t = (-qb - MathF.Sqrt(disc)) / qa;
                var y = baoa + t * bard;
                if (t >= 0f && y > 0f && y < baba)
                {
                    distance = t;
                    normal = Vector3.Normalize(oa + dir * t - ba * (y / baba));
                }
            }
        }
        foreach (var end in (ReadOnlySpan<Vector3>)[a, b])
            if (Sphere(end, r, origin, dir, out var t, out var n) && t < distance) { distance = t; normal = n; }
        return distance < float.MaxValue;
    }
}
