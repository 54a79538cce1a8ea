using System.Numerics;
using Raylib_cs;
using Schoolyard.Engine;
using Schoolyard.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Gameplay.Bench;

/// <summary>
/// The floor to measure our renderer against: the same meshes of a loaded scene, one raylib DrawMesh each with
/// raylib's default (unlit) material tinted to the renderer's colour, through the same view and projection. The
/// list is gathered once, so a frame is only raylib's own work.
/// </summary>
internal sealed unsafe class BareScene : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly Matrix4x4[] centring = new Matrix4x4[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly List<(Mesh Mesh, Raylib_cs.Color Color, Matrix4x4 Transform, bool Front)> solid = new();
    private readonly List<(Mesh Mesh, Raylib_cs.Color Color, Matrix4x4 Transform, bool Front)> seeThrough = new();
    private readonly Camera3D camera;
    private readonly Matrix4x4 projection;
    private readonly Matrix4x4 view;
    private Material material;

    public BareScene(Runtime runtime, ScreenInfo screen)
    {
        // Sized and centred as our primitives are: the cylinder and cone stood on y = 0 are moved down to their middle.
        Add(PrimitiveMesh.Cube, Rl.GenMeshCube(1f, 1f, 1f));
        Add(PrimitiveMesh.Sphere, Rl.GenMeshSphere(0.5f, 12, 20));
        Add(PrimitiveMesh.Cylinder, Rl.GenMeshCylinder(0.5f, 2f, 20), Matrix4x4.CreateTranslation(0f, -1f, 0f));
        // raylib makes no capsule; a cylinder of the same size is the nearest of its own shapes.
        Add(PrimitiveMesh.Capsule, Rl.GenMeshCylinder(0.5f, 2f, 20), Matrix4x4.CreateTranslation(0f, -1f, 0f));
        Add(PrimitiveMesh.Plane, Rl.GenMeshPlane(1f, 1f, 1, 1));
        Add(PrimitiveMesh.Cone, Rl.GenMeshCone(0.5f, 1f, 20), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        material = Rl.LoadMaterialDefault();

        var cam = Schoolyard.Engine.Camera.MainOf(runtime) ?? throw new InvalidOperationException("the scene has no active camera");
        var eye = cam.Transform.Position;
        var rotation = cam.Transform.Rotation;
        Clear = Opaque(cam.ClearColor);
        camera = new Camera3D(eye, eye + Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation),
            cam.FieldOfView, CameraProjection.Perspective);
        projection = RaylibMatrix.From(RaylibMatrix.Perspective(cam.FieldOfView, screen.Width / (float)screen.Height, cam.Near, cam.Far));
        view = RaylibMatrix.From(RaylibMatrix.View(eye, rotation));

        // The same walk our world pass makes: every active, enabled, visible mesh renderer.
        var far = new List<(float Distance, (Mesh, Raylib_cs.Color, Matrix4x4, bool) Item)>();
        foreach (var obj in runtime.Objects)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
            {
                if (c is not MeshRenderer { IsActiveAndEnabled: true } r || r.Color.A <= 0f) continue;
                var world = centring[(int)r.Mesh] * obj.Transform.WorldMatrix;
                if (r.Mesh == PrimitiveMesh.Capsule) Capsules++;
                var item = (meshes[(int)r.Mesh], Tint(r.Color), Matrix4x4.Transpose(world), world.GetDeterminant() >= 0f);
                if (r.Color.A >= 1f) solid.Add(item);
                else far.Add((Vector3.Distance(world.Translation, eye), item));
            }
        }
        // Mirrored objects flip the culled side; grouping by it keeps the state changes to two.
        solid.Sort((a, b) => b.Front.CompareTo(a.Front));
        // See-through last, farthest first, as ours blends them.
        seeThrough.AddRange(far.OrderByDescending(f => f.Distance).Select(f => f.Item));
    }

    public Raylib_cs.Color Clear { get; }
    public int DrawCalls => solid.Count + seeThrough.Count;
    public int SeeThrough => seeThrough.Count;
    public int Capsules { get; private set; }

    public void Draw()
    {
        Rl.ClearBackground(Clear);
        Rl.BeginMode3D(camera);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        // Our view mirrors, so raylib's counter-clockwise fronts arrive clockwise: the back is the "front" face.
        var front = true;
        Rlgl.SetCullFace(CullFront);
        foreach (var d in solid) DrawOne(d, ref front);
        foreach (var d in seeThrough) DrawOne(d, ref front);
        Rlgl.SetCullFace(CullBack);
        Rl.EndMode3D();
    }

    private void DrawOne((Mesh Mesh, Raylib_cs.Color Color, Matrix4x4 Transform, bool Front) d, ref bool front)
    {
        if (d.Front != front)
        {
            Rlgl.SetCullFace(d.Front ? CullFront : CullBack);
            front = d.Front;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
        Rl.DrawMesh(d.Mesh, material, d.Transform);
    }

    private void Add(PrimitiveMesh kind, Mesh mesh, Matrix4x4? centre = null)
    {
        meshes[(int)kind] = mesh;
        centring[(int)kind] = centre ?? Matrix4x4.Identity;
    }

    private static Raylib_cs.Color Tint(Schoolyard.Engine.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static Raylib_cs.Color Opaque(Schoolyard.Engine.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), (byte)255);

    private static byte Byte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        // The capsule slot holds a second cylinder of its own, so every slot is unloaded once.
        foreach (var m in meshes) Rl.UnloadMesh(m);
        Rl.UnloadMaterial(material);
    }
}
