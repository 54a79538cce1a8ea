namespace Schoolyard.Game;

/// <summary>A scene-wide marker that scripted sequences may look up; it has no behaviour of its own.</summary>
public sealed class AnimHandler : Component
{
    public static AnimHandler? Instance;

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }
}
