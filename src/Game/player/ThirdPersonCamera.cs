using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Follows its target from behind and above. Right-drag orbits (yaw and pitch), the wheel zooms, the right stick
/// turns. A wall between the target and the wanted spot pulls the camera in front of it. It moves on scaled time,
/// so a paused game holds the view still. The player's <see cref="CameraHandling"/> scales the turning, can swap up
/// and down, and calms the automatic swing.
/// </summary>
public sealed class ThirdPersonCamera : Component
{
    public Transform? Target;

    /// <summary>The point looked at, this far above the target's feet.</summary>
    public float TargetHeight = 1.1f;

    public float Yaw;
    public float Pitch = 25f;
    public float Distance = 6f;
    public float MinPitch = 5f;
    public float MaxPitch = 75f;
    public float MinDistance = 2.5f;
    public float MaxDistance = 12f;

    /// <summary>Degrees per pixel of right-drag.</summary>
    public float DragSensitivity = 0.3f;

    /// <summary>Metres per wheel notch.</summary>
    public float ZoomStep = 1f;

    /// <summary>Degrees per second at full right-stick.</summary>
    public float StickTurnSpeed = 150f;

    /// <summary>How closely the view follows the target: higher is stiffer.</summary>
    public float FollowSharpness = 8f;

    /// <summary>Kept between the camera and a wall it backs into.</summary>
    public float WallMargin = 0.3f;

    /// <summary>Starts looking the way the target faces.</summary>
    public bool StartBehindTarget = true;

    /// <summary>
    /// A target that moves farther than this in one frame was placed, not walked (a level's start): the view cuts
    /// to behind it instead of sweeping across the town, and faces the way it was placed.
    /// </summary>
    public float CutDistance = 8f;

    /// <summary>
    /// While the target walks and the player has not turned the view for this many seconds, the view swings round
    /// behind it, so the way ahead stays in sight; 0 or less never swings.
    /// </summary>
    public float SwingAfter = 2f;

    /// <summary>Degrees per second the view swings at most.</summary>
    public float SwingSpeed = 90f;

    /// <summary>The view swings only while the target faces within this many degrees of the way the view looks.</summary>
    public float SwingWithin = 75f;

    // Counted from the start and from each cut as well, so a fresh view holds still for a moment.
    private double lastTurnedByHand;

    private Vector3 pivot;
    private Vector2 lastMouse;
    private bool dragging;

    public override void OnStart()
    {
        Target ??= SceneObject.Runtime?.Objects.FirstOrDefault(o => o.CompareTag("Player"))?.Transform;
        lastTurnedByHand = GameTime.Time;
        if (Target is null) return;
        if (StartBehindTarget) Yaw = MathF.Atan2(Target.Forward.X, Target.Forward.Z) * MathUtil.Rad2Deg;
        pivot = Focus(Target);
        Place();
    }

    public override void OnLateUpdate()
    {
        var dt = GameTime.DeltaTime;
        if (dt <= 0f || !Target.IsAlive()) return;

        var handling = CameraHandling.Current;
        var turn = float.IsFinite(handling.Sensitivity) ? Math.Max(0f, handling.Sensitivity) : 1f;
        var upDown = handling.InvertY ? -1f : 1f;
        var mouse = Input.MousePosition;
        if (Input.GetMouseButton(MouseButton.Right))
        {
            if (dragging)
            {
                var d = mouse - lastMouse;
                Yaw += d.X * DragSensitivity * turn;
                Pitch += d.Y * DragSensitivity * turn * upDown;
            }
            dragging = true;
        }
        else dragging = false;
        lastMouse = mouse;

        Yaw += Input.GetAxis(GamepadAxis.RightX) * StickTurnSpeed * turn * dt;
        Pitch -= Input.GetAxis(GamepadAxis.RightY) * StickTurnSpeed * turn * upDown * dt;
        if (dragging || Input.GetAxis(GamepadAxis.RightX) != 0f || Input.GetAxis(GamepadAxis.RightY) != 0f) lastTurnedByHand = GameTime.Time;
        Distance -= Input.MouseWheel * ZoomStep;
        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        Distance = Math.Clamp(Distance, MinDistance, MaxDistance);
        Yaw %= 360f;

        var focus = Focus(Target);
        var facing = MathF.Atan2(Target.Forward.X, Target.Forward.Z) * MathUtil.Rad2Deg;
        if (Vector3.Distance(focus, pivot) > CutDistance)
        {
            Yaw = facing;
            pivot = focus;
            lastTurnedByHand = GameTime.Time;
        }
        else
        {
            var walked = new Vector2(focus.X - pivot.X, focus.Z - pivot.Z).Length();
            // Only while it walks ahead-ish: a sidestep or a walk towards the camera must not spin the view.
            var behind = MathF.IEEERemainder(facing - Yaw, 360f);
            if (SwingAfter > 0f && walked > 0.05f && MathF.Abs(behind) < SwingWithin && GameTime.Time - lastTurnedByHand > SwingAfter)
                Yaw += handling.ReduceMotion ? CalmSwing(behind, dt) : Math.Clamp(behind, -SwingSpeed * dt, SwingSpeed * dt);
            var sharpness = handling.ReduceMotion ? FollowSharpness * CalmFollow : FollowSharpness;
            pivot = Vector3.Lerp(pivot, focus, 1f - MathF.Exp(-sharpness * dt));
        }
        Place();
    }

    /// <summary>With reduced motion the swing eases in and out and goes at a third of the speed at most.</summary>
    private float CalmSwing(float behind, float dt)
    {
        var most = SwingSpeed * CalmSwingShare * dt;
        return Math.Clamp(behind * (1f - MathF.Exp(-CalmSwingEase * dt)), -most, most);
    }

    private const float CalmSwingShare = 1f / 3f;
    private const float CalmSwingEase = 1.5f;

    /// <summary>With reduced motion the view trails the target a little more softly, so steps do not jolt it.</summary>
    private const float CalmFollow = 0.6f;

    private Vector3 Focus(Transform target) => target.Position + new Vector3(0f, TargetHeight, 0f);

    /// <summary>The direction from the pivot out to the camera.</summary>
    public Vector3 Back
    {
        get
        {
            // Worked out again only when the angles changed (to the bit): a view that is not turning, most frames of
            // a walk, needs no trigonometry.
            if (BitConverter.SingleToInt32Bits(Pitch) != BitConverter.SingleToInt32Bits(backFor.Pitch)
                || BitConverter.SingleToInt32Bits(Yaw) != BitConverter.SingleToInt32Bits(backFor.Yaw) || !backKnown)
            {
                back = -Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(Pitch, Yaw, 0f)));
                backFor = (Pitch, Yaw);
                backKnown = true;
            }
            return back;
        }
    }

    private Vector3 back;
    private (float Pitch, float Yaw) backFor;
    private bool backKnown;

    private void Place()
    {
        var back = Back;
        var reach = Distance;
        // One filter for the camera's life: a new one each frame would be garbage.
        skipTarget ??= c => IsTargets(c, Target?.SceneObject);
        if (Physics.Raycast(pivot, back, Distance + WallMargin, out var hit, skip: skipTarget))
            reach = MathF.Max(0.1f, hit.Distance - WallMargin);
        Transform.Position = pivot + back * reach;
        Transform.LookAt(pivot);
    }

    private Predicate<Collider>? skipTarget;

    private static bool IsTargets(Collider c, SceneObject? target)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == target) return true;
        return false;
    }
}
