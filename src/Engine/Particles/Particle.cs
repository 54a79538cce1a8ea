using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Quaternion Rotation;
    public Vector3 SpinAxis;

    /// <summary>Seconds since it was emitted, and how long it lives in all.</summary>
    public float Age;
    public float Lifetime;

    /// <summary>How far through its life it is, 0 at birth to 1 at the end.</summary>
    public readonly float Progress => Lifetime > 0f ? MathUtil.Clamp01(Age / Lifetime) : 1f;
}
