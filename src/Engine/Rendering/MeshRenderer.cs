namespace Schoolyard.Engine;

/// <summary>Draws one primitive shape in a flat colour at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;
    public Color Color = Color.White;

    /// <summary>Scenery that never moves or changes: baked with the others into a few big meshes when the scene loads.</summary>
    public bool Static;
}
