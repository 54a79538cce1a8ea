namespace Schoolyard.Game;

/// <summary>
/// Takes the player over for the sling when its object is switched on: walking stops (the arrows and clicks now
/// aim and throw), the figure stands still, and the player is put at the throwing spot facing the range. The follow
/// camera is swung round behind them, so that when it has the view again it looks down the range.
/// </summary>
public sealed class SlingStance : Component
{
    public PlayerController Player = null!;

    /// <summary>The throwing spot.</summary>
    public Transform Spot = null!;

    public ThirdPersonCamera? FollowCamera;

    public override void OnEnable()
    {
        if (!Player.IsAlive()) return;
        Player.Enabled = false;
        Player.GetComponent<NavMeshAgent>()?.ResetPath();
        // Its controller no longer measures the walk, so the figure would go on stepping on the spot.
        Player.GetComponentInChildren<Animator>()?.SetFloat(PlayerParameters.Speed, 0f);
        if (!Spot.IsAlive()) return;
        Player.Transform.SetPositionAndRotation(Spot.Position, Spot.Rotation);
        if (FollowCamera.IsAlive()) FollowCamera.Yaw = MathF.Atan2(Spot.Forward.X, Spot.Forward.Z) * MathUtil.Rad2Deg;
    }
}
