using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Placement of an interface element inside its parent's rectangle, in canvas units with y pointing down:
/// anchors (0,0) top-left to (1,1) bottom-right, a pivot, an offset from the anchors and a size added to theirs.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
}
