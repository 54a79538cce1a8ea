using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// One GPU mesh per primitive, made once. Each is one unit across and centred on its object: the cube, sphere and
/// cone fit a unit cube, the plane is 1 x 1 in XZ facing up, and the cylinder and capsule are 2 tall like the
/// capsule collider's default.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly Matrix4x4[] centring = new Matrix4x4[Enum.GetValues<PrimitiveMesh>().Length];

    public PrimitiveMeshes()
    {
        Add(PrimitiveMesh.Cube, Rl.GenMeshCube(1f, 1f, 1f));
        // 10 rings of 16: round to the eye at the sizes the town shows, with a third fewer triangles than 12 x 20.
        Add(PrimitiveMesh.Sphere, SphereMesh.Build(0.5f, 10, 16));
        // raylib stands cylinders and cones on y = 0; ours are centred on the object.
        Add(PrimitiveMesh.Cylinder, LatheMesh.Cylinder(0.5f, 2f, 20), Matrix4x4.CreateTranslation(0f, -1f, 0f));
        Add(PrimitiveMesh.Capsule, CapsuleMesh.Build(0.5f, 2f));
        Add(PrimitiveMesh.Plane, Rl.GenMeshPlane(1f, 1f, 1, 1));
        Add(PrimitiveMesh.Cone, LatheMesh.Cone(0.5f, 1f, 20), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
    }

    private void Add(PrimitiveMesh kind, Mesh mesh, Matrix4x4? centre = null)
    {
        meshes[(int)kind] = mesh;
        centring[(int)kind] = centre ?? Matrix4x4.Identity;
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind];

    /// <summary>Applied before the object's world matrix to centre the mesh on the object.</summary>
    public Matrix4x4 Centring(PrimitiveMesh kind) => centring[(int)kind];

    public void Dispose()
    {
        foreach (var m in meshes)
            if (m.VaoId != 0 || m.Vertices != null) Rl.UnloadMesh(m);
        Array.Clear(meshes);
    }
}
