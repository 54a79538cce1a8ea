using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Schoolyard.Engine;

/// <summary>
/// A convex piece of a flat outline pushed into a slab. The physics engine's own point cloud works out its mass by
/// sampling and gives up on long thin slivers, which a star's points cut into; picture pieces never move, so they
/// carry a plain unit mass instead.
/// </summary>
internal sealed class PrismShape : RigidBodyShape
{
    private readonly JVector[] corners;
    private readonly JVector center;

    public PrismShape(ReadOnlySpan<Vector2> outline, float depth)
    {
        corners = new JVector[outline.Length * 2];
        var sum = Vector2.Zero;
        for (var i = 0; i < outline.Length; i++)
        {
            corners[2 * i] = new JVector(outline[i].X, outline[i].Y, -depth / 2f);
            corners[2 * i + 1] = new JVector(outline[i].X, outline[i].Y, depth / 2f);
            sum += outline[i];
        }
        var mid = outline.Length > 0 ? sum / outline.Length : Vector2.Zero;
        center = new JVector(mid.X, mid.Y, 0f);
        UpdateWorldBoundingBox();
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        result = corners[0];
        var best = JVector.Dot(result, direction);
        for (var i = 1; i < corners.Length; i++)
        {
            var d = JVector.Dot(corners[i], direction);
            if (d > best) (best, result) = (d, corners[i]);
        }
    }

    public override void GetCenter(out JVector point) => point = center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = JSymmetricMatrix.Identity;
        com = center;
        mass = 1f;
    }
}
