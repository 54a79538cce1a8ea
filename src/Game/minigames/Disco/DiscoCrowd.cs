namespace Schoolyard.Game;

/// <summary>The crowd round the floor: at the end of a won dance every dancer under it turns to the winner and goes wild.</summary>
public sealed class DiscoCrowd : Component
{
    /// <summary>Whom the crowd cheers.</summary>
    public Transform Focus = null!;

    public float CheerSpeed = 2.3f;

    public void Cheer()
    {
        foreach (var dancer in SceneObject.GetComponentsInChildren<DiscoDancer>(includeInactive: true))
            dancer.Cheer(Focus.Position, CheerSpeed);
    }
}
