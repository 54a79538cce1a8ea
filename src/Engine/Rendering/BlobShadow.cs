namespace Schoolyard.Engine;

/// <summary>A soft dark disc on the ground under its object, so moving things look planted.</summary>
public sealed class BlobShadow : Component
{
    public float Radius = 0.5f;
    public float Opacity = 0.35f;

    /// <summary>The height of the ground the disc lies on; the object's position is dropped straight down to it.</summary>
    public float GroundHeight;
}
