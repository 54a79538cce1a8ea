namespace Schoolyard.Engine;

/// <summary>What a sprite fills: the outline of its object's 2D collider, or a shape of its own.</summary>
public enum SpriteShape
{
    FromCollider,
    Rect,
    Circle,
    Polygon,
}
