using System.Numerics;

namespace AdsPackage;

/// <summary>Turns its object in game time, so the lab shows at a glance whether the game behind an ad is frozen.</summary>
public sealed class LabSpinner : Component
{
    /// <summary>Degrees a second of game time.</summary>
    public float Speed = 60f;

    public override void OnUpdate() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * MathUtil.Deg2Rad * GameTime.DeltaTime) * Transform.LocalRotation;
}
