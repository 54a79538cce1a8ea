using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>A volume in the world; as a trigger it reports what enters, stays in and leaves it.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public Vector3 Center;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>World-space box that holds the volume.</summary>
    public abstract (Vector3 Min, Vector3 Max) Bounds { get; }

    public abstract bool Contains(Vector3 worldPoint);

    /// <summary>The point of the volume nearest to a world point (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 worldPoint);

    public bool Overlaps(Collider other)
    {
        var (aMin, aMax) = Bounds;
        var (bMin, bMax) = other.Bounds;
        if (aMax.X < bMin.X || bMax.X < aMin.X || aMax.Y < bMin.Y || bMax.Y < aMin.Y || aMax.Z < bMin.Z || bMax.Z < aMin.Z)
            return false;
        if (this is BoxCollider && other is BoxCollider) return true;
        // Meet when either volume holds the point of the other nearest to its own centre.
        return other.Contains(ClosestPoint(other.WorldCenter)) || Contains(other.ClosestPoint(WorldCenter));
    }
}
