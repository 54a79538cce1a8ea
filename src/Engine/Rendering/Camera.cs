namespace Schoolyard.Engine;

/// <summary>
/// Where the world is seen from. Of the active cameras the one with the highest <see cref="Priority"/> draws the
/// frame, the first in object order on a tie; <see cref="Main"/> is that camera.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 500f;
    public Color ClearColor = new(0.53f, 0.75f, 0.92f);

    /// <summary>A mini-game takes the view by enabling a camera of higher priority and gives it back by disabling it.</summary>
    public float Priority;

    /// <summary>A parallel view without perspective, for flat pictures: sizes on screen do not shrink with distance.</summary>
    public bool Orthographic;

    /// <summary>With <see cref="Orthographic"/>: half the height of the view, in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>The camera that draws the running scene's frame; null when no camera is active.</summary>
    public static Camera? Main => Runtime.Current is { } loop ? MainOf(loop) : null;

    /// <summary>The camera that draws this loop's frame. The loop keeps its cameras in a list: this runs many times a frame.</summary>
    public static Camera? MainOf(Runtime runtime) => runtime.MainCamera;
}
