using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Walks a character ahead of the one who follows it, waypoint by waypoint on the navigation mesh. While the
/// follower lags more than <see cref="WaitDistance"/> behind, it stops and turns to them, and walks on once they are
/// back within <see cref="ResumeDistance"/>; a follower who has gone on ahead is not waited for. It feeds its
/// figure's animator with the speed it walks at, as the player's own figure is fed.
/// </summary>
public sealed class WalkAhead : Component
{
    public Transform[] Waypoints = [];
    public Transform Follower = null!;
    public float WaitDistance = 6f;

    /// <summary>Below the wait distance, so that a follower at the edge does not make it stop and start each step.</summary>
    public float ResumeDistance = 4.5f;

    /// <summary>How close to the end of the way to a waypoint counts as there.</summary>
    public float ReachDistance = 0.6f;

    /// <summary>Degrees per second it turns to face the follower while standing.</summary>
    public float TurnSpeed = 300f;

    [NotInScene] public int NextWaypoint;
    [NotInScene] public bool Waiting { get; private set; }
    [NotInScene] public bool Arrived => NextWaypoint >= Waypoints.Length;

    private NavMeshAgent? agent;
    private Animator? animator;
    private Vector3 lastPosition;

    public override void OnStart()
    {
        agent = GetComponent<NavMeshAgent>();
        animator = GetComponentInChildren<Animator>();
        lastPosition = Transform.Position;
        if (!Arrived) agent?.SetDestination(Waypoints[NextWaypoint].Position);
    }

    public override void OnUpdate()
    {
        if (agent is null || GameTime.DeltaTime <= 0f) return;
        if (!Arrived)
        {
            // No path yet (the mesh was not there): ask again rather than counting the waypoint as reached.
            if (!agent.hasPath) agent.SetDestination(Waypoints[NextWaypoint].Position);
            else if (agent.remainingDistance <= ReachDistance && ++NextWaypoint < Waypoints.Length)
                agent.SetDestination(Waypoints[NextWaypoint].Position);
        }

        var toFollower = Flat(Follower.Position - Transform.Position);
        var heading = Arrived ? Vector2.Zero : Flat(Waypoints[NextWaypoint].Position - Transform.Position);
        var behind = Vector2.Dot(toFollower, heading) <= 0f;
        var distance = toFollower.Length();
        if (!Waiting && behind && distance > WaitDistance) Waiting = true;
        else if (Waiting && (!behind || distance <= ResumeDistance)) Waiting = false;
        agent.isStopped = Waiting || Arrived;
        if (agent.isStopped) Face(toFollower, GameTime.DeltaTime);
    }

    // Measured after the agent has moved this frame, like the player's speed.
    public override void OnLateUpdate()
    {
        var dt = GameTime.DeltaTime;
        if (dt <= 0f) return;
        var moved = Flat(Transform.Position - lastPosition);
        lastPosition = Transform.Position;
        animator?.SetFloat(PlayerParameters.Speed, moved.Length() / dt);
    }

    private void Face(Vector2 direction, float dt) => Transform.TurnTowards(direction, TurnSpeed * dt);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
