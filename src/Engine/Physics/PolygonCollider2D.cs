using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Schoolyard.Engine;

/// <summary>
/// Any simple outline, convex or not, in either winding. It is cut into triangles (ear clipping), each a convex
/// piece the physics engine can test; an outline with fewer than three distinct corners covers nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points = [];

    private protected override ShapeKey Key(Vector3 scale) => new(scale, new Vector4(Points.Length, 0f, 0f, 0f), Polygon2D.Hash(Points));

    internal override void AppendOutline(List<Vector2> into, Vector3 scale) => Polygon2D.Scaled(into, Points, scale);

    private protected override RigidBodyShape[] Build(Vector3 scale)
    {
        var outline = new List<Vector2>();
        AppendOutline(outline, scale);
        return Polygon2D.Triangulate(outline).Select(RigidBodyShape (t) => new PrismShape([t.A, t.B, t.C], Depth)).ToArray();
    }
}
