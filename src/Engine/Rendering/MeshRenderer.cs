namespace Schoolyard.Engine;

/// <summary>Draws one primitive shape in a flat colour at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;
    public Color Color = Color.White;
}
