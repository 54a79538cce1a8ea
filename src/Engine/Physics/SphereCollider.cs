using System.Numerics;

namespace Schoolyard.Engine;

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    private float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector3(WorldRadius);
            return (c - r, c + r);
        }
    }

    public override bool Contains(Vector3 worldPoint) => Vector3.Distance(worldPoint, WorldCenter) <= WorldRadius + 1e-4f;

    public override Vector3 ClosestPoint(Vector3 worldPoint)
    {
        var c = WorldCenter;
        var d = worldPoint - c;
        var len = d.Length();
        var r = WorldRadius;
        return len <= r ? worldPoint : c + d / len * r;
    }
}
