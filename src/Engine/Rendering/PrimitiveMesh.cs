namespace Schoolyard.Engine;

/// <summary>The shapes the world is built from; each is one unit across at scale 1.</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}
