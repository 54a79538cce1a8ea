namespace Schoolyard.Engine;

/// <summary>The sun: it shines along its object's forward axis; the first active one lights the scene.</summary>
public sealed class Light : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color Ambient = new(0.45f, 0.48f, 0.55f);
}
