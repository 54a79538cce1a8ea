namespace Schoolyard.Game;

/// <summary>
/// The fight's camera: while the fight is on it looks at the player's fighter and glides toward a fixed offset from
/// it at one unit per second of game time, arriving exactly. Switch its camera on (a higher priority than the town's)
/// to take the view, off to give it back.
/// </summary>
public sealed class MoveCamera : Component
{
    public float distance = 1f;
    public float upDistance = 1f;
    public float snappyness = 5f;

    /// <summary>Where the camera makes for, from the player fighter's position, in world axes.</summary>
    public System.Numerics.Vector3 Offset;

    [NotInScene] public Transform? camTransform;

    public override void OnStart() => camTransform = Transform;

    public override void OnLateUpdate()
    {
        var fight = FightHandler.Instance;
        if (!fight.IsAlive() || !fight.Player.IsAlive() || !fight.Opponent.IsAlive() || camTransform is null) return;
        if (!fight.IsFightOn) return;
        var player = fight.Player.Transform.Position;
        // Looked at from where it stood at the frame's start, then moved.
        camTransform.LookAt(player);
        camTransform.Position = MathUtil.MoveTowards(camTransform.Position, player + Offset, GameTime.DeltaTime);
    }
}
