/*
 * Supplies one box shape, which the base class rebuilds when Size or the scale changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Schoolyard.Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    private protected override ShapeKey Key(Vector3 scale) => new(scale, new Vector4(Size, 0f));

    private protected override RigidBodyShape[] Build(Vector3 scale)
    {
        var s = Size * scale;
        // Sides end up positive and at least Thin: -2 becomes 2, 0 becomes 0.001.
        return [new BoxShape(MathF.Max(Thin, MathF.Abs(s.X)), MathF.Max(Thin, MathF.Abs(s.Y)), MathF.Max(Thin, MathF.Abs(s.Z)))];
    }
}
