/*
 * Supplies a rectangle twice over: as a box for physics queries and as an outline of corners.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Schoolyard.Engine;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    private protected override ShapeKey Key(Vector3 scale) => new(scale, new Vector4(Size, 0f, 0f));

    internal override void AppendOutline(List<Vector2> into, Vector3 scale) => Polygon2D.Rect(into, Size * new Vector2(scale.X, scale.Y));

    /// <summary>
    /// Depth ignores scale.Z, so an object flattened in z still has a slab 1 thick.
    /// </summary>
    private protected override RigidBodyShape[] Build(Vector3 scale) =>
        [new BoxShape(MathF.Max(Thin, MathF.Abs(Size.X * scale.X)), MathF.Max(Thin, MathF.Abs(Size.Y * scale.Y)), Depth)];
}
