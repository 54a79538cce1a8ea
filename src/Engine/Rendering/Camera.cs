namespace Schoolyard.Engine;

/// <summary>Where the world is seen from: the first active camera draws the frame.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 500f;
    public Color ClearColor = new(0.53f, 0.75f, 0.92f);

    public static Camera? Main => Runtime.Current?.FindObjectsOfType<Camera>().FirstOrDefault(c => c.IsActiveAndEnabled);
}
