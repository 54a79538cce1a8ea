using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Turns its object on the spot: a steady spin about its own up, and a swing to and fro about its own right. A
/// spot light's beam hung under it sweeps the room; a disco ball or a record just spins.
/// </summary>
public sealed class DiscoSweep : Component
{
    /// <summary>Degrees a second about the object's up.</summary>
    public float Spin;

    /// <summary>Degrees either side about the object's right.</summary>
    public float Swing;

    /// <summary>Seconds for one swing there and back.</summary>
    public float SwingPeriod = 4f;

    /// <summary>Where in its swing it starts, as a share of the period.</summary>
    public float Phase;

    private Quaternion rest = Quaternion.Identity;
    private float time;

    public override void OnCreate() => rest = Transform.LocalRotation;

    public override void OnUpdate()
    {
        time += GameTime.DeltaTime;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Spin * time * MathF.PI / 180f);
        var swingAngle = Swing * MathF.Sin(2f * MathF.PI * (time / MathF.Max(0.1f, SwingPeriod) + Phase));
        var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swingAngle * MathF.PI / 180f);
        Transform.LocalRotation = rest * spin * swing;
    }
}
