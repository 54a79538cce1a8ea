using System.Collections;

namespace Schoolyard.Game;

/// <summary>Raises a list of events one after another, each after its own wait, from the scene's first frame.</summary>
public sealed class TimedObjectHandler : Component
{
    public TimedEvent[] objectsWithTime = [];

    public override void OnStart() => StartRoutine(nameof(waitAndExecute));

    // Each wait is the gap after the previous event, and the list's length is read again each round.
    private IEnumerator waitAndExecute()
    {
        for (var i = 0; i < objectsWithTime.Length; i++)
        {
            yield return new WaitForSeconds(objectsWithTime[i].Time);
            objectsWithTime[i].OnEvent.Invoke();
        }
    }
}
