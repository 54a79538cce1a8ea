namespace Schoolyard.Engine;

public enum CanvasScaleMode
{
    /// <summary>Blend fitting the reference width and height by the match weight (the layout may be cut on one side).</summary>
    MatchWidthOrHeight,

    /// <summary>Scale so the whole reference area fits: the canvas grows on the long side, never loses any of it.</summary>
    Expand,
}
