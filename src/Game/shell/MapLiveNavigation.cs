using System.Numerics;

namespace Schoolyard.Game;

/// <summary>The path line on the ground from the player to the current target, refreshed once a second.</summary>
public sealed class MapLiveNavigation : Component
{
    public bool istoShowHelp;
    public Transform? target;
    public float hideDistance = 10f;
    [NotInScene] public float YPos;
    [NotInScene] public NavMeshPath path = null!;
    [NotInScene] public float elapsed;
    [NotInScene] public Vector3[]? corners;
    [NotInScene] public LineRenderer lr = null!;
    [NotInScene] public Transform player = null!;

    public override void OnStart()
    {
        lr = GetComponent<LineRenderer>()!;
        path = new NavMeshPath();
        elapsed = 1f;
        player = GameManager.Instance!.Player.Transform;
    }

    public override void OnUpdate()
    {
        if (!target.IsAlive()) return;
        if (!istoShowHelp)
        {
            lr.Enabled = false;
            return;
        }
        // Only the target's own flag counts: a checkpoint under an inactive parent still shows the way.
        if (!target.SceneObject.ActiveSelf) return;
        if (!lr.Enabled) lr.Enabled = true;
        var d = Vector3.Distance(target.Position, player.Position);
        if (d <= hideDistance)
        {
            lr.Enabled = false;
            return;
        }
        YPos = player.Position.Y + 0.08f;
        elapsed += GameTime.DeltaTime;
        if (elapsed > 1.0f)
        {
            elapsed -= 1.0f;
            NavMesh.CalculatePath(player.Position, target.Position, NavMesh.AllAreas, path);
            // The line keeps its own copy of the points; this array is only refilled, so a second's path makes no garbage.
            if (corners is null || corners.Length != path.corners.Length) corners = new Vector3[path.corners.Length];
            path.corners.CopyTo(corners, 0);
            for (var i = 0; i < corners.Length - 1; i++) corners[i].Y = YPos;
            lr.SetPositions(corners);
        }
        if (target.IsAlive() && target.SceneObject.ActiveSelf && corners is not null) lr.positionCount = corners.Length;
        // The path is worked out once a second; between times its start stays at the player's feet rather than
        // trailing behind where they were.
        if (corners is { Length: > 1 } && lr.positionCount > 1) lr.SetPosition(0, new Vector3(player.Position.X, YPos, player.Position.Z));
    }

    public void SetTarget(Transform targetTransform) => target = targetTransform;

    public void setMapHelp(bool value) => lr.Enabled = value;
}
