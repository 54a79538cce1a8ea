using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>An upright capsule (along the object's Y axis), the usual shape of a character.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    private (Vector3 A, Vector3 B, float R) Segment
    {
        get
        {
            var s = Transform.LossyScale;
            var r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            var half = MathF.Max(0f, Height * MathF.Abs(s.Y) / 2f - r);
            var c = WorldCenter;
            var up = Transform.Up;
            return (c - up * half, c + up * half, r);
        }
    }

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var (a, b, r) = Segment;
            var rv = new Vector3(r);
            return (Vector3.Min(a, b) - rv, Vector3.Max(a, b) + rv);
        }
    }

    private static Vector3 OnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public override bool Contains(Vector3 worldPoint)
    {
        var (a, b, r) = Segment;
        return Vector3.Distance(OnSegment(a, b, worldPoint), worldPoint) <= r + 1e-4f;
    }

    public override Vector3 ClosestPoint(Vector3 worldPoint)
    {
        var (a, b, r) = Segment;
        var s = OnSegment(a, b, worldPoint);
        var d = worldPoint - s;
        var len = d.Length();
        return len <= r ? worldPoint : s + d / len * r;
    }
}
