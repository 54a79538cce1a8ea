using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// A collider of the flat picture world in the object's x-y plane. It is a thin slab in the same physics world as
/// everything else, so a point query meets exactly the outline drawn, but only 2D queries see it.
/// </summary>
public abstract class Collider2D : Collider
{
    /// <summary>Depth of the slab a 2D outline is pushed into; any point on the plane lies well inside it.</summary>
    internal const float Depth = 1f;

    public override bool Is2D => true;

    /// <summary>The outline at this (positive) scale, centred on <see cref="Collider.Center"/>; a sprite draws the same corners.</summary>
    internal abstract void AppendOutline(List<Vector2> into, Vector3 scale);

    /// <summary>What the outline depends on now: the fields and the object's scale.</summary>
    internal ShapeKey CurrentKey => Key(AbsoluteScale);
}
