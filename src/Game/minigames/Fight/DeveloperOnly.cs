namespace Schoolyard.Game;

/// <summary>
/// Keeps its object (developer aids such as <see cref="TimeScalePractice"/>) only when the game runs with the
/// environment variable SCHOOLYARD_DEV=1; otherwise the object is switched off as the scene is built.
/// </summary>
public sealed class DeveloperOnly : Component
{
    public const string Variable = "SCHOOLYARD_DEV";

    public static bool IsOn(string? value) => value?.Trim() == "1";

    public override void OnCreate()
    {
        if (!IsOn(Environment.GetEnvironmentVariable(Variable))) SceneObject.SetActive(false);
    }
}
