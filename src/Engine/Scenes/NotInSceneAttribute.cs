namespace Schoolyard.Engine;

/// <summary>Keeps a public field out of scene data: it is the code's own state.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotInSceneAttribute : Attribute
{
}
