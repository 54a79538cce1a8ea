using System.Numerics;

namespace Schoolyard.Game;

/// <summary>For the player lab: walks the player to a point once the scene starts, so a picture shows it mid-stride.</summary>
public sealed class PlayerLabWalker : Component
{
    public Vector3 Destination = new(6f, 0f, 6f);

    public override void OnUpdate()
    {
        var player = GetComponent<PlayerController>();
        if (player?.Agent is null) return;
        player.WalkTo(Destination);
        Enabled = false;
    }
}
