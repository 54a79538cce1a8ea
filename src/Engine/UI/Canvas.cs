using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>The root of a screen-space interface; canvases with a higher order draw on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>
    /// The smallest area, in canvas units, this canvas's layout fits in without its controls meeting or leaving the
    /// screen; the player's interface scale grows it only as far as that area stays in view. Zero means the scaler's
    /// reference resolution. A canvas inside another with a room of its own keeps the outer scaler but this room.
    /// </summary>
    public Vector2 Room;
}
