namespace Schoolyard.Engine;

/// <summary>The root of a screen-space interface; canvases with a higher order draw on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;
}
