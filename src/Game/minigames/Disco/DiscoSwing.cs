using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Each time its object is switched on, turns it about its up from <see cref="FromYaw"/> degrees off its own
/// rotation to that rotation, easing in and out: a door swinging open.
/// </summary>
public sealed class DiscoSwing : Component
{
    public float FromYaw = 90f;
    public float Duration = 0.8f;

    /// <summary>Seconds it waits at the start before it turns.</summary>
    public float Delay;

    private Quaternion rest = Quaternion.Identity;
    private float elapsed;

    public override void OnCreate() => rest = Transform.LocalRotation;

    public override void OnEnable()
    {
        elapsed = 0f;
        Pose(0f);
    }

    public override void OnUpdate()
    {
        if (elapsed >= Delay + Duration) return;
        elapsed += GameTime.DeltaTime;
        Pose(MathUtil.Clamp01((elapsed - Delay) / MathF.Max(1e-3f, Duration)));
    }

    private void Pose(float t)
    {
        var eased = t * t * (3f - 2f * t);
        Transform.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, FromYaw * (1f - eased) * MathF.PI / 180f);
    }
}
