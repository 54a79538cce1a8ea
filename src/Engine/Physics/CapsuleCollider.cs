using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Schoolyard.Engine;

/// <summary>An upright capsule (along the object's Y axis), the usual shape of a character; Height includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    private protected override ShapeKey Key(Vector3 scale) => new(scale, new Vector4(Radius, Height, 0f, 0f));

    private protected override RigidBodyShape[] Build(Vector3 scale)
    {
        var r = MathF.Max(Thin, Radius * MathF.Max(scale.X, scale.Z));
        // Too short for its radius, it is a sphere, as a designer shrinking it would expect.
        var length = MathF.Max(0f, Height * scale.Y - 2f * r);
        return [new CapsuleShape(r, length)];
    }
}
