namespace Schoolyard.Game;

/// <summary>A scripted start or end sequence: objects switched off and on, then an event after a wait.</summary>
public sealed class Anim
{
    public bool HasAnim;
    public AnimType Type;
    public float StartTime;
    public EventList OnStart = new();
    public SceneObject[] ObjectsToDisable = [];
    public SceneObject[] ObjectsToEnable = [];
    public float EndTime;
    public EventList OnComplete = new();
}
