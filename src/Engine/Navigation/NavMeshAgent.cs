using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Walks its object along navigation mesh paths: speeds up to <see cref="speed"/>, turns to face where it goes,
/// keeps to the floor's height, brakes towards the end and stops within <see cref="stoppingDistance"/>.
/// Paths are computed at once, so <see cref="remainingDistance"/> is right straight after <see cref="SetDestination"/>.
/// It moves on scaled time: a paused game freezes it.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float speed = 3.5f;

    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 360f;

    public float acceleration = 8f;
    public float stoppingDistance;

    /// <summary>The body's radius; the mesh keeps every agent <see cref="NavMeshSettings.AgentRadius"/> clear, whatever this says.</summary>
    public float radius = 0.35f;

    public bool autoBraking = true;
    public bool updateRotation = true;

    private readonly NavMeshPath current = new();
    private int nextCorner;
    private float currentSpeed;
    private bool needsSnap = true;
    // The mesh and the object's version at the last snap that found no place to stand.
    private NavSearch? missedOn;
    private int missedAt;

    [NotInScene] public bool isStopped { get; set; }

    /// <summary>Where the path ends: the target itself, or the nearest point reachable.</summary>
    [NotInScene]
    public Vector3 destination
    {
        get => hasPath ? current.corners[^1] : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Whether it holds a path; it keeps it on arriving (standing still, within <see cref="stoppingDistance"/>) until <see cref="ResetPath"/>.</summary>
    public bool hasPath { get; private set; }

    public bool pathPending => false;

    public bool isOnNavMesh { get; private set; }

    public Vector3 velocity { get; private set; }

    public NavMeshPath path => current;

    /// <summary>The distance left along the path's corners (on the ground plane); 0 with no path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var corners = current.corners;
            var from = Flat(Transform.Position);
            var sum = 0f;
            for (var i = nextCorner; i < corners.Length; i++)
            {
                var to = Flat(corners[i]);
                sum += Vector2.Distance(from, to);
                from = to;
            }
            return sum;
        }
    }

    private Runtime? Loop => SceneObject?.Runtime ?? Runtime.Current;

    public override void OnEnable() => needsSnap = true;

    public override void OnDisable()
    {
        ResetPath();
        velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    /// <summary>Plans a path to the target at once; false when there is no mesh to walk on.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (Loop is not { } loop) return false;
        Snap(loop);
        NavWorld.Of(loop).CalculatePath(Transform.Position, target, NavMesh.AllAreas, current);
        if (current.corners.Length == 0)
        {
            ResetPath();
            return false;
        }
        // Corner 0 is where it stands (or the nearest walkable point to it), so walking starts there.
        nextCorner = 0;
        hasPath = true;
        return true;
    }

    public void ResetPath()
    {
        hasPath = false;
        current.ClearCorners();
        nextCorner = 0;
    }

    /// <summary>Moves the agent to the walkable point nearest <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (Loop is not { } loop || !NavWorld.Of(loop).Search.Locate(position, -1, out var onMesh, out _)) return false;
        Transform.Position = onMesh;
        ResetPath();
        velocity = Vector3.Zero;
        currentSpeed = 0f;
        needsSnap = false;
        isOnNavMesh = true;
        return true;
    }

    public override void OnUpdate()
    {
        var loop = SceneObject.Runtime!;
        var dt = loop.Time.DeltaTime;
        if (dt <= 0f) return;
        Snap(loop);
        if (!hasPath || isStopped)
        {
            velocity = Vector3.Zero;
            currentSpeed = 0f;
            return;
        }

        var left = remainingDistance - stoppingDistance;
        if (left <= 1e-4f)
        {
            Arrive();
            return;
        }
        var wanted = autoBraking ? MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(acceleration, 0f) * left)) : speed;
        currentSpeed = acceleration > 0f ? MoveTowards(currentSpeed, wanted, acceleration * dt) : wanted;
        var step = MathF.Min(currentSpeed * dt, left);

        var start = Transform.Position;
        var pos = Flat(start);
        var corners = current.corners;
        var y = start.Y;
        while (step > 0f && nextCorner < corners.Length)
        {
            var corner = Flat(corners[nextCorner]);
            var gap = Vector2.Distance(pos, corner);
            if (gap <= step)
            {
                pos = corner;
                y = corners[nextCorner].Y;
                step -= gap;
                nextCorner++;
            }
            else
            {
                pos += (corner - pos) / gap * step;
                step = 0f;
            }
        }
        var floor = NavWorld.Of(loop).HeightAt(new Vector3(pos.X, 0f, pos.Y));
        var end = new Vector3(pos.X, float.IsNaN(floor) ? y : floor, pos.Y);
        Transform.Position = end;
        velocity = (end - start) / dt;
        if (updateRotation) Turn(pos - Flat(start), dt);
        if (left - currentSpeed * dt <= 1e-4f) Arrive();
    }

    private void Arrive()
    {
        velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    /// <summary>Turns about y towards the direction of travel, no faster than the angular speed.</summary>
    private void Turn(Vector2 travel, float dt)
    {
        if (travel.LengthSquared() < 1e-10f) return;
        var forward = Transform.Forward;
        var facing = MathF.Atan2(forward.X, forward.Z);
        var wanted = MathF.Atan2(travel.X, travel.Y);
        var delta = MathF.IEEERemainder(wanted - facing, 2f * MathF.PI);
        var most = angularSpeed * MathUtil.Deg2Rad * dt;
        delta = Math.Clamp(delta, -most, most);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta) * Transform.Rotation;
    }

    /// <summary>Puts the agent on the mesh if it was just enabled; tried again each frame while there is no mesh.</summary>
    private void Snap(Runtime loop)
    {
        if (!needsSnap) return;
        var search = NavWorld.Of(loop).Search;
        // Off the mesh where it stood last frame, on the same mesh: it is off it still, and the search over the whole
        // mesh for a place to stand is not made again.
        var at = Transform.Version;
        if (ReferenceEquals(search, missedOn) && at == missedAt)
        {
            isOnNavMesh = false;
            return;
        }
        isOnNavMesh = search.Locate(Transform.Position, -1, out var onMesh, out _);
        if (!isOnNavMesh)
        {
            missedOn = search;
            missedAt = at;
            return;
        }
        missedOn = null;
        needsSnap = false;
        Transform.Position = onMesh;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
