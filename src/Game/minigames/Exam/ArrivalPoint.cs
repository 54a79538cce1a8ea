using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Raises <see cref="OnArrived"/> when a walker's agent comes to rest within <see cref="Reach"/> of this point:
/// once for each arrival, like a trigger entered, and never for a walker only passing by on its way elsewhere.
/// Switching the point on counts a walker already resting there as arriving.
/// </summary>
public sealed class ArrivalPoint : Component
{
    public NavMeshAgent Walker = null!;

    /// <summary>How near the point, on the ground, counts as there.</summary>
    public float Reach = 0.3f;

    public EventList OnArrived = new();

    // What is left of a path that has come to its end.
    private const float Rest = 0.05f;

    /// <summary>The walker has left (or not yet come) since the last arrival, so the next one counts.</summary>
    private bool ready = true;

    public override void OnEnable() => ready = true;

    public override void OnLateUpdate()
    {
        if (!Walker.IsAlive()) return;
        var there = Walker.SceneObject.ActiveInHierarchy && Flat(Walker.Transform.Position - Transform.Position).Length() <= Reach;
        if (!there)
        {
            ready = true;
            return;
        }
        if (!ready || !Walker.IsActiveAndEnabled || !Walker.hasPath || Walker.remainingDistance > Rest) return;
        ready = false;
        OnArrived.Invoke();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
