namespace Schoolyard.Game;

/// <summary>Raises events when something carrying the right tag enters, stays in or leaves this trigger volume.</summary>
public sealed class TriggerHandle : Component
{
    public string OtherTag = "";
    public EventList OnEnter = new();
    public EventList OnStay = new();
    public EventList OnExit = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(OtherTag)) OnEnter.Invoke();
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.CompareTag(OtherTag)) OnStay.Invoke();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(OtherTag)) OnExit.Invoke();
    }
}
