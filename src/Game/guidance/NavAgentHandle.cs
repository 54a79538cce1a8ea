using System.Collections;

namespace Schoolyard.Game;

/// <summary>Walks a character to a destination on the navigation mesh and plays a timed sequence on arrival.</summary>
public sealed class NavAgentHandle : Component
{
    public float ReachOffset;
    public TimedEvent[] OnDestinationReached = [];
    [NotInScene] public NavMeshAgent agent = null!;
    [NotInScene] public bool hasReached = true;

    public override void OnStart() => agent = GetComponent<NavMeshAgent>()!;

    public void SetDestination(Transform destination)
    {
        agent ??= GetComponent<NavMeshAgent>()!;
        agent.Enabled = true;
        agent.SetDestination(destination.Position);
        hasReached = false;
    }

    public override void OnUpdate()
    {
        if (hasReached || agent.remainingDistance >= ReachOffset) return;
        hasReached = true;
        StartRoutine(ArrivedWaited());
    }

    // Each wait counts from the previous record's event.
    private IEnumerator ArrivedWaited()
    {
        foreach (var e in OnDestinationReached)
        {
            yield return new WaitForSeconds(e.Time);
            e.OnEvent.Invoke();
        }
    }
}
