using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Schoolyard.Engine;

public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    private protected override ShapeKey Key(Vector3 scale) => new(scale, new Vector4(Radius, 0f, 0f, 0f));

    internal override void AppendOutline(List<Vector2> into, Vector3 scale) => Polygon2D.Circle(into, Radius * MathF.Max(scale.X, scale.Y));

    // The engine's cylinder stands along y; turned a quarter about x it lies along the picture's depth.
    private protected override RigidBodyShape[] Build(Vector3 scale) =>
        [new TransformedShape(new CylinderShape(Depth, MathF.Max(Thin, Radius * MathF.Max(scale.X, scale.Y))),
            JMatrix.CreateRotationX(MathF.PI / 2f))];
}
