using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// One GPU mesh per primitive, made once. Each is one unit across and centred on its object: the cube, sphere and
/// cone fit a unit cube, the plane is 1 x 1 in XZ facing up, and the cylinder and capsule are 2 tall like the
/// capsule collider's default. The round ones come in three levels of detail: a shape a few pixels across on
/// screen shows no more of its roundness than a few facets, and on software GL every triangle costs.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    /// <summary>Levels of detail: 0 the full mesh, then coarser.</summary>
    public const int Details = 3;

    // A round shape whose radius on screen is below these many pixels takes the next coarser mesh. A circle of n
    // facets strays from the true outline by r (1 - cos(pi / n)): for the 12 and 8 facets below, under half a pixel.
    private const float MediumBelow = 12f;
    private const float CoarseBelow = 5f;

    private readonly Mesh[,] meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length, Details];
    private readonly Matrix4x4[] centring = new Matrix4x4[Enum.GetValues<PrimitiveMesh>().Length];

    public PrimitiveMeshes()
    {
        Add(PrimitiveMesh.Cube, [Rl.GenMeshCube(1f, 1f, 1f)]);
        // 10 rings of 16: round to the eye at the sizes the town shows, with a third fewer triangles than 12 x 20.
        Add(PrimitiveMesh.Sphere, [SphereMesh.Build(0.5f, 10, 16), SphereMesh.Build(0.5f, 7, 12), SphereMesh.Build(0.5f, 5, 8)]);
        // raylib stands cylinders and cones on y = 0; ours are centred on the object.
        Add(PrimitiveMesh.Cylinder, [LatheMesh.Cylinder(0.5f, 2f, 20), LatheMesh.Cylinder(0.5f, 2f, 12), LatheMesh.Cylinder(0.5f, 2f, 8)],
            Matrix4x4.CreateTranslation(0f, -1f, 0f));
        Add(PrimitiveMesh.Capsule, [CapsuleMesh.Build(0.5f, 2f), CapsuleMesh.Build(0.5f, 2f, 12, 3), CapsuleMesh.Build(0.5f, 2f, 8, 2)]);
        Add(PrimitiveMesh.Plane, [Rl.GenMeshPlane(1f, 1f, 1, 1)]);
        Add(PrimitiveMesh.Cone, [LatheMesh.Cone(0.5f, 1f, 20), LatheMesh.Cone(0.5f, 1f, 12), LatheMesh.Cone(0.5f, 1f, 8)],
            Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
    }

    /// <summary>The meshes from fine to coarse; a shape with no coarser ones repeats its one.</summary>
    private void Add(PrimitiveMesh kind, Mesh[] levels, Matrix4x4? centre = null)
    {
        for (var d = 0; d < Details; d++) meshes[(int)kind, d] = levels[Math.Min(d, levels.Length - 1)];
        centring[(int)kind] = centre ?? Matrix4x4.Identity;
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind, 0];

    public Mesh this[PrimitiveMesh kind, int detail] => meshes[(int)kind, detail];

    /// <summary>The level of detail for a shape whose round part is this many pixels in radius on screen.</summary>
    public static int DetailFor(float pixelRadius) => pixelRadius >= MediumBelow ? 0 : pixelRadius >= CoarseBelow ? 1 : 2;

    /// <summary>
    /// The level of detail a primitive's round part needs at its size on screen: half its largest scale is the
    /// radius of its roundness (the shapes are a unit across), which is never smaller than it truly is.
    /// </summary>
    public static int DetailFor(Matrix4x4 world, in ScreenScale screen)
    {
        var scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return screen.Detail(world.Translation, 0.5f * scale);
    }

    /// <summary>Applied before the object's world matrix to centre the mesh on the object.</summary>
    public Matrix4x4 Centring(PrimitiveMesh kind) => centring[(int)kind];

    public void Dispose()
    {
        // A shape with one mesh holds it at every level: each is unloaded once.
        var unloaded = new HashSet<nint>();
        foreach (var m in meshes)
            if ((m.VaoId != 0 || m.Vertices != null) && unloaded.Add(m.VaoId != 0 ? (nint)m.VaoId : (nint)m.Vertices)) Rl.UnloadMesh(m);
        Array.Clear(meshes);
    }
}

/// <summary>How big a thing of a given size shows on screen, for the camera drawing this frame.</summary>
/// <param name="PixelsPerMetre">Pixels per metre a metre ahead of a perspective camera, or anywhere for an orthographic one.</param>
internal readonly record struct ScreenScale(Vector3 Eye, Vector3 Forward, float PixelsPerMetre, bool Orthographic)
{
    public static ScreenScale Of(Camera camera, Vector3 eye, Vector3 forward, ScreenInfo screen) => new(eye, forward,
        camera.Orthographic
            ? screen.Height / (2f * MathF.Max(1e-3f, camera.OrthographicSize))
            : screen.Height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f)),
        camera.Orthographic);

    /// <summary>The level of detail for a round shape of this radius centred here.</summary>
    public int Detail(Vector3 centre, float radius)
    {
        if (Orthographic) return PrimitiveMeshes.DetailFor(radius * PixelsPerMetre);
        var depth = Vector3.Dot(centre - Eye, Forward);
        // Close enough to reach the camera: as fine as it comes.
        if (depth <= 2f * radius) return 0;
        return PrimitiveMeshes.DetailFor(radius * PixelsPerMetre / depth);
    }
}
