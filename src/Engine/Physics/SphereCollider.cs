using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Schoolyard.Engine;

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    private protected override ShapeKey Key(Vector3 scale) => new(scale, new Vector4(Radius, 0f, 0f, 0f));

    // An uneven scale gives the sphere the radius of its longest axis, so it never shrinks out from under a hit.
    private protected override RigidBodyShape[] Build(Vector3 scale) =>
        [new SphereShape(MathF.Max(Thin, Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))))];
}
