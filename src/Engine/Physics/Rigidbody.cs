using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Lets the physics engine move its object: gravity, pushes and contacts with other colliders. The collider on the
/// same object is its shape; kinematic bodies follow their transform and push others without being pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    public bool IsKinematic;
    /// <summary>Share of the velocity lost per second (0 keeps it, 1 stops the body within a second).</summary>
    public float Drag;
    public float AngularDrag = 0.05f;
    /// <summary>Share of its speed a body keeps as it bounces off a surface: 0 does not bounce, 1 bounces back as fast.</summary>
    public float Bounciness;

    internal Vector3 PendingForce;
    internal Vector3 PendingVelocityChange;
    internal Vector3? VelocityOverride;
    internal PhysicsWorld.Body? Body;

    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity : VelocityOverride ?? Vector3.Zero;
        set
        {
            if (Body is { } b) b.Velocity = value;
            else VelocityOverride = value;
        }
    }

    public Vector3 AngularVelocity => Body?.AngularVelocity ?? Vector3.Zero;

    /// <summary>Whether the engine has let the body come to rest; any push wakes it.</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var mass = MathF.Max(Mass, 1e-4f);
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * mass; break;
            case ForceMode.Impulse: PendingVelocityChange += force / mass; break;
            default: PendingVelocityChange += force; break;
        }
    }
}
