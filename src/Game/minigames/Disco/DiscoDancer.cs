using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// A figure on the disco floor. Each time it is switched on it walks from <see cref="WalkFrom"/> (a local position)
/// to its own place, turns to its own facing and dances there at <see cref="DanceSpeed"/>; with no walk it dances
/// at once. Its figure's "Speed" is the walking pace on the way and the dance's pace once there.
/// </summary>
public sealed class DiscoDancer : Component
{
    public Vector3 WalkFrom;

    /// <summary>Seconds it waits before it sets off.</summary>
    public float Delay;

    /// <summary>Seconds the walk takes; 0 means it is in its place from the start.</summary>
    public float WalkTime;

    /// <summary>The dance's pace once in place; 0 stands.</summary>
    public float DanceSpeed = 1.3f;

    /// <summary>Degrees a second it turns to its facing once there.</summary>
    public float TurnSpeed = 360f;

    private Vector3 home;
    private Quaternion homeRotation = Quaternion.Identity;
    private Animator? animator;
    private FigureAnimator? figure;
    private float elapsed;
    private bool arrived;

    [NotInScene] public bool Arrived => arrived;

    public override void OnCreate()
    {
        home = Transform.LocalPosition;
        homeRotation = Transform.LocalRotation;
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        figure = GetComponent<FigureAnimator>();
    }

    public override void OnEnable()
    {
        elapsed = 0f;
        arrived = WalkTime <= 0f;
        if (arrived)
        {
            Transform.LocalPosition = home;
            Dance(DanceSpeed);
            return;
        }
        Transform.LocalPosition = WalkFrom;
        var way = home - WalkFrom;
        if (way.X * way.X + way.Z * way.Z > 1e-6f)
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(way.X, way.Z));
        if (figure is not null) figure.DancesToSpeed = false;
        animator?.SetFloat(PlayerParameters.Speed, 0f);
    }

    public override void OnUpdate()
    {
        var dt = GameTime.DeltaTime;
        if (dt <= 0f) return;
        if (arrived)
        {
            // Once it faces its way the turn gives the same rotation every frame: writing it again would only mark
            // the whole figure moved.
            var turned = TurnTowards(Transform.LocalRotation, homeRotation, TurnSpeed * dt);
            // (The transform keeps the rotation normalised, so that is what it is held against.)
            if (!Same(Quaternion.Normalize(turned), Transform.LocalRotation)) Transform.LocalRotation = turned;
            return;
        }
        elapsed += dt;
        var t = MathUtil.Clamp01((elapsed - Delay) / WalkTime);
        Transform.LocalPosition = Vector3.Lerp(WalkFrom, home, t);
        var walking = t > 0f && t < 1f;
        animator?.SetFloat(PlayerParameters.Speed, walking ? Vector3.Distance(WalkFrom, home) / WalkTime : 0f);
        if (t < 1f) return;
        arrived = true;
        Dance(DanceSpeed);
    }

    /// <summary>Faces the point (turning about the vertical only) and dances at the given pace: a cheer for a winner.</summary>
    public void Cheer(Vector3 towards, float speed)
    {
        var d = towards - Transform.Position;
        if (d.X * d.X + d.Z * d.Z > 1e-6f)
        {
            var world = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            var parent = Transform.Parent?.Rotation ?? Quaternion.Identity;
            homeRotation = Quaternion.Inverse(parent) * world;
        }
        if (arrived) Dance(speed);
        else DanceSpeed = speed;
    }

    private void Dance(float speed)
    {
        if (figure is not null) figure.DancesToSpeed = true;
        animator?.SetFloat(PlayerParameters.Speed, speed);
    }

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static Quaternion TurnTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(from, to)), 0f, 1f)) * 2f * 180f / MathF.PI;
        if (angle <= maxDegrees || angle < 1e-3f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
