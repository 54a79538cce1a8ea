namespace Schoolyard.Game;

/// <summary>
/// Keeps a walker's blob shadow on the floor it stands on: the forest has a hill and a bridge, and a shadow left at
/// the ground's height would hide under them.
/// </summary>
public sealed class ShadowOnFloor : Component
{
    private BlobShadow? shadow;

    public override void OnStart() => shadow = GetComponent<BlobShadow>();

    public override void OnLateUpdate()
    {
        if (shadow.IsAlive()) shadow.GroundHeight = Transform.Position.Y;
    }
}
