using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The view over the thrower's right shoulder while the sling is up: the mouse, the arrow keys or the right stick
/// turn it about the throwing spot, within limits that keep the range in sight, and the crosshair shows where its
/// centre ray goes. It moves in the late step, so a throw cast in the next frame goes where the last picture aimed.
/// Paused or ended, it holds still.
/// </summary>
public sealed class SlingAim : Component
{
    /// <summary>The throwing spot; the aim is measured from the way it faces.</summary>
    public Transform Spot = null!;

    /// <summary>From the spot to the camera, in the aim's own turn: right, up, back.</summary>
    public Vector3 ShoulderOffset = new(0.7f, 1.95f, -2.7f);

    /// <summary>Degrees right of the spot's facing.</summary>
    public float Yaw;

    /// <summary>Degrees below level.</summary>
    public float Pitch = 3f;

    public float MinYaw = -35f;
    public float MaxYaw = 35f;
    public float MinPitch = -15f;
    public float MaxPitch = 30f;

    /// <summary>Degrees per pixel the mouse moves.</summary>
    public float MouseSensitivity = 0.1f;

    /// <summary>Degrees per second while an arrow key is held.</summary>
    public float KeyTurnSpeed = 45f;

    /// <summary>Degrees per second at full right stick.</summary>
    public float StickTurnSpeed = 90f;

    /// <summary>Shown while the aim is on.</summary>
    public SceneObject? Crosshair;

    private Vector2 lastMouse;

    public override void OnEnable()
    {
        if (Crosshair.IsAlive()) Crosshair.SetActive(true);
        if (SceneObject.Runtime is not null) lastMouse = Input.MousePosition;
        Place();
    }

    public override void OnDisable()
    {
        if (Crosshair.IsAlive()) Crosshair.SetActive(false);
    }

    public override void OnLateUpdate()
    {
        var mouse = Input.MousePosition;
        var moved = mouse - lastMouse;
        lastMouse = mouse;
        var dt = GameTime.DeltaTime;
        if (dt <= 0f) return;

        // Over a button the pointer is on its way to press it, not aiming.
        if (!UI.PointerOverUI)
        {
            Yaw += moved.X * MouseSensitivity;
            Pitch += moved.Y * MouseSensitivity;
        }
        var keys = new Vector2(Held("sling.right") - Held("sling.left"), Held("sling.down") - Held("sling.up"));
        Yaw += keys.X * KeyTurnSpeed * dt + Input.GetAxis(GamepadAxis.RightX) * StickTurnSpeed * dt;
        Pitch += keys.Y * KeyTurnSpeed * dt - Input.GetAxis(GamepadAxis.RightY) * StickTurnSpeed * dt;
        Place();
    }

    /// <summary>Keeps the aim within its limits and puts the camera there.</summary>
    public void Place()
    {
        Yaw = Math.Clamp(Yaw, MinYaw, MaxYaw);
        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        if (!Spot.IsAlive()) return;
        var facing = MathF.Atan2(Spot.Forward.X, Spot.Forward.Z) * MathUtil.Rad2Deg;
        var turn = MathUtil.FromEulerDegrees(new Vector3(0f, facing + Yaw, 0f));
        Transform.SetPositionAndRotation(Spot.Position + Vector3.Transform(ShoulderOffset, turn),
            MathUtil.FromEulerDegrees(new Vector3(Pitch, facing + Yaw, 0f)));
    }

    private static float Held(string action) => Input.GetAction(action) ? 1f : 0f;
}
