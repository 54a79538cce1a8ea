using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Ground one can walk on: the top face of a box in the object's own axes, scaled and turned with it. Surfaces that
/// touch (a street and a yard, a kerb within a step) join into one walkable area.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>The box at scale 1: x and z span the floor, and the floor is its top face (y 0 puts it at the object's height).</summary>
    public Vector3 Size = new(1f, 0f, 1f);

    private bool toldNegative;

    public override void OnEnable() => NavWorld.Invalidate(SceneObject.Runtime);
    public override void OnDisable() => NavWorld.Invalidate(SceneObject.Runtime);

    internal SurfaceFootprint Footprint()
    {
        // A negative size is read as its length, as a box of that size would be drawn; said once, as it is likely a slip.
        var size = Vector3.Abs(Size);
        if ((Size.X < 0f || Size.Y < 0f || Size.Z < 0f) && !toldNegative)
        {
            toldNegative = true;
            Log.Warning($"navigation surface '{Name}' has a negative size {Size}; it is read as {size}");
        }
        var m = Transform.WorldMatrix;
        var topCenter = new Vector3(0f, size.Y / 2f, 0f);
        var c = Vector3.Transform(topCenter, m);
        var u = Vector3.Transform(topCenter + new Vector3(size.X / 2f, 0f, 0f), m) - c;
        var v = Vector3.Transform(topCenter + new Vector3(0f, 0f, size.Z / 2f), m) - c;
        return new SurfaceFootprint(Name, new Vector2(c.X, c.Z), new Vector2(u.X, u.Z), new Vector2(v.X, v.Z), c.Y);
    }
}
