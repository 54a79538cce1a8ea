namespace Schoolyard.Engine;

/// <summary>Shared data that scenes refer to by name (sounds and the like); it belongs to no scene.</summary>
public abstract class Asset : EngineObject
{
    public string Name { get; set; } = "";
    public override string ToString() => Name;
}
