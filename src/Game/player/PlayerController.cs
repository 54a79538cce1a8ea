using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Moves the player: the walking actions (WASD or the arrows) or the left stick walk relative to the camera's yaw, and a left click on the
/// ground (not on the interface) walks there along the navigation mesh. Steering by keys only steps onto walkable
/// points, so neither way leads through a building. Feeds the animator's "Speed".
/// </summary>
public sealed class PlayerController : Component
{
    public float MoveSpeed = 3f;

    /// <summary>Degrees per second the body turns towards where it walks.</summary>
    public float TurnSpeed = 720f;

    /// <summary>Stick travel below this reads as none, so a worn stick does not creep.</summary>
    public float DeadZone = 0.2f;

    /// <summary>How far up or down a key step may follow the floor (a kerb).</summary>
    public float StepHeight = 0.4f;

    /// <summary>The camera the keys are relative to; the main camera when unset.</summary>
    public Camera? ViewCamera;

    private Vector3 lastPosition;

    [NotInScene] public NavMeshAgent? Agent { get; private set; }
    [NotInScene] public Animator? Animator { get; private set; }

    /// <summary>The ground speed of the last frame, in metres per second.</summary>
    [NotInScene] public float CurrentSpeed { get; private set; }

    public override void OnStart()
    {
        Agent = GetComponent<NavMeshAgent>();
        Animator = GetComponentInChildren<Animator>();
        lastPosition = Transform.Position;
    }

    public override void OnUpdate()
    {
        var dt = GameTime.DeltaTime;
        if (dt <= 0f) return;
        var stick = ReadMove();
        var camera = ViewCamera.IsAlive() ? ViewCamera : Camera.Main;
        if (stick.LengthSquared() > 0f)
        {
            Agent?.ResetPath();
            StepByKeys(stick, camera, dt);
        }
        else if (Input.GetMouseButtonDown(MouseButton.Left) && !UI.PointerOverUI && camera is not null)
        {
            WalkToPixel(camera, Input.MousePosition);
        }
    }

    // Measured after every mover of the frame (the agent too) has had its turn.
    public override void OnLateUpdate()
    {
        var dt = GameTime.DeltaTime;
        if (dt <= 0f) return;
        var moved = Transform.Position - lastPosition;
        lastPosition = Transform.Position;
        CurrentSpeed = new Vector2(moved.X, moved.Z).Length() / dt;
        Animator?.SetFloat(PlayerParameters.Speed, CurrentSpeed);
    }

    /// <summary>Starts walking to the ground point under a screen pixel; false when the pixel shows no ground.</summary>
    public bool WalkToPixel(Camera camera, Vector2 pixel)
    {
        var ray = camera.ScreenPointToRay(pixel, SceneObject.Runtime!.Screen);
        var height = Transform.Position.Y;
        if (!Physics.RaycastGround(ray, height, out var target)) return false;
        // A wall or a building in front of the ground point is where the click landed.
        if (Physics.Raycast(ray, Vector3.Distance(ray.Origin, target), out var hit, skip: c => c.SceneObject == SceneObject))
            target = new Vector3(hit.Point.X, height, hit.Point.Z);
        return WalkTo(target);
    }

    public bool WalkTo(Vector3 target) => Agent is not null && Agent.SetDestination(target);

    /// <summary>Keys and stick together, at most one unit long: x right, y forward.</summary>
    private Vector2 ReadMove()
    {
        var x = Held("walk.right") - Held("walk.left");
        var y = Held("walk.up") - Held("walk.down");
        var pad = new Vector2(Input.GetAxis(GamepadAxis.LeftX), Input.GetAxis(GamepadAxis.LeftY));
        if (pad.Length() >= DeadZone) { x += pad.X; y += pad.Y; }
        var v = new Vector2(x, y);
        return v.Length() > 1f ? Vector2.Normalize(v) : v;
    }

    private static float Held(string action) => Input.GetAction(action) ? 1f : 0f;

    private void StepByKeys(Vector2 stick, Camera? camera, float dt)
    {
        var yaw = camera is null ? 0f : MathF.Atan2(camera.Transform.Forward.X, camera.Transform.Forward.Z);
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var move = right * stick.X + forward * stick.Y;
        var from = Transform.Position;
        var step = move * (MoveSpeed * dt);
        // Straight on if one may stand there, else along whichever axis is free: it slides along walls.
        foreach (var tryStep in (ReadOnlySpan<Vector3>)[step, new Vector3(step.X, 0f, 0f), new Vector3(0f, 0f, step.Z)])
        {
            if (tryStep.LengthSquared() < 1e-10f || !Walkable(from + tryStep, out var onMesh)) continue;
            Transform.Position = onMesh;
            break;
        }
        Face(move, dt);
    }

    private bool Walkable(Vector3 point, out Vector3 onMesh) =>
        NavMesh.SamplePosition(point, out onMesh, StepHeight) &&
        Vector2.DistanceSquared(new Vector2(onMesh.X, onMesh.Z), new Vector2(point.X, point.Z)) < 1e-6f;

    private void Face(Vector3 direction, float dt) => Transform.TurnTowards(new Vector2(direction.X, direction.Z), TurnSpeed * dt);
}
