namespace Schoolyard.Engine;

/// <summary>Base of everything the loop can destroy; a destroyed object tests as absent.</summary>
public abstract class EngineObject
{
    public bool IsDestroyed { get; internal set; }
}
