namespace Schoolyard.Game;

/// <summary>Keeps an arrow turned towards its destination.</summary>
public sealed class ArrowPoint : Component
{
    public Transform? Destination;

    public override void OnUpdate()
    {
        if (Destination.IsAlive()) Transform.LookAt(Destination.Position, System.Numerics.Vector3.UnitY);
    }
}
