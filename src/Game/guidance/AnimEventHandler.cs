using System.Collections;

namespace Schoolyard.Game;

/// <summary>Events that an animation fires by index at chosen moments, each after its own wait.</summary>
public sealed class AnimEventHandler : Component
{
    public TimedEvent[] Events = [];

    // Started by name from an animation event with the event's index; several may run side by side.
    private IEnumerator TriggerEventWaited(int index)
    {
        if (index < 0 || index >= Events.Length) yield break;
        var e = Events[index];
        yield return new WaitForSeconds(e.Time);
        e.OnEvent.Invoke();
    }
}
