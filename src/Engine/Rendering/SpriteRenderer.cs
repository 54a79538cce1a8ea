using System.Numerics;
using System.Runtime.InteropServices;

namespace Schoolyard.Engine;

/// <summary>
/// A flat filled shape in its object's x-y plane, drawn by the camera that draws the frame after the solid world.
/// With <see cref="SpriteShape.FromCollider"/> it fills the outline of the object's 2D collider, so a tap that a
/// 2D point query finds lands on exactly what is drawn. Higher <see cref="SortingOrder"/> draws on top.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public SpriteShape Shape = SpriteShape.FromCollider;

    /// <summary>Width and height of a <see cref="SpriteShape.Rect"/>, centred on the object.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Radius of a <see cref="SpriteShape.Circle"/>, centred on the object.</summary>
    public float Radius = 0.5f;

    /// <summary>Corners of a <see cref="SpriteShape.Polygon"/>, in either winding; it may be concave.</summary>
    public Vector2[] Points = [];

    public Color Color = Color.White;
    public int SortingOrder;

    /// <summary>A band this wide (world units) just inside the edge; 0 for none.</summary>
    public float OutlineWidth;

    public Color OutlineColor = Color.Black;

    private readonly List<Vector2> outline = new();
    private readonly List<Vector2> triangles = new();
    private (SpriteShape Shape, Collider2D? Source, Collider.ShapeKey Key)? built;

    /// <summary>The shape's corners in its plane, at the object's scale, counter-clockwise.</summary>
    public ReadOnlySpan<Vector2> Outline
    {
        get
        {
            Refresh();
            return CollectionsMarshal.AsSpan(outline);
        }
    }

    /// <summary>The filled area as triangles, three corners each, in the same plane as <see cref="Outline"/>.</summary>
    public ReadOnlySpan<Vector2> Triangles
    {
        get
        {
            Refresh();
            return CollectionsMarshal.AsSpan(triangles);
        }
    }

    /// <summary>Takes a point of the sprite's plane into the world: where the collider's shape sits, or the object.</summary>
    public Matrix4x4 PlaneToWorld
    {
        get
        {
            var position = Source is { } c ? c.WorldCenter : Transform.Position;
            return Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(position);
        }
    }

    private Collider2D? Source => Shape == SpriteShape.FromCollider ? GetComponent<Collider2D>() : null;

    /// <summary>Cuts the shape again only when a field, the collider or the scale changed since the last time.</summary>
    private void Refresh()
    {
        var source = Source;
        var scale = Vector3.Abs(Transform.LossyScale);
        var key = source?.CurrentKey ?? new Collider.ShapeKey(scale, new Vector4(Size, Radius, 0f), Polygon2D.Hash(Points));
        if (built is { } b && b.Shape == Shape && b.Source == source && b.Key == key) return;
        built = (Shape, source, key);

        outline.Clear();
        switch (Shape)
        {
            case SpriteShape.FromCollider: source?.AppendOutline(outline, scale); break;
            case SpriteShape.Rect: Polygon2D.Rect(outline, Size * new Vector2(scale.X, scale.Y)); break;
            case SpriteShape.Circle: Polygon2D.Circle(outline, Radius * MathF.Max(scale.X, scale.Y)); break;
            case SpriteShape.Polygon: Polygon2D.Scaled(outline, Points, scale); break;
        }
        if (outline.Count >= 3 && Polygon2D.SignedArea(outline) < 0f) outline.Reverse();
        triangles.Clear();
        foreach (var (p, q, r) in Polygon2D.Triangulate(outline))
        {
            triangles.Add(p);
            triangles.Add(q);
            triangles.Add(r);
        }
    }

    /// <summary>The sorting order a 2D query ranks the object's collider by: its sprite's, or 0 without one.</summary>
    internal static int SortingOrderOf(SceneObject obj) =>
        obj.GetComponent<SpriteRenderer>() is { IsActiveAndEnabled: true } s ? s.SortingOrder : 0;
}
