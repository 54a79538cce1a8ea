namespace Schoolyard.Engine;

/// <summary>Lets scene data set a non-public field, for values the designer sets but code must not change.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}
