using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>The 3D pass: every active mesh renderer, seen from the main camera and lit by the first active light.</summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private static readonly Light DefaultSun = new();
    private static readonly Vector3 DefaultSunDirection =
        Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(50f, -30f, 0f)));

    private readonly PrimitiveMeshes meshes = new();
    private readonly LitShader shader;
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World, float Distance)> transparent = new();
    private Material material;
    private bool? cullingFront;

    public WorldRenderer(LitShader shader)
    {
        this.shader = shader;
        material = Rl.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public void Draw(Runtime runtime, Camera camera, ScreenInfo screen, Color clear)
    {
        var eye = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        SetLighting(runtime, eye, clear, camera.Far);

        Rl.BeginMode3D(new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective));
        try
        {
            // BeginMode3D's own matrices would show the camera's right on the left of the screen, and would
            // ignore the camera's near and far planes; ours replace them.
            var aspect = screen.Width / (float)Math.Max(1, screen.Height);
            Rlgl.SetMatrixProjection(RaylibMatrix.From(RaylibMatrix.Perspective(camera.FieldOfView, aspect, camera.Near, camera.Far)));
            Rlgl.SetMatrixModelView(RaylibMatrix.From(RaylibMatrix.View(eye, rotation)));
            cullingFront = null;

            foreach (var obj in runtime.Objects)
            {
                if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
                foreach (var c in obj.Components)
                {
                    if (c is not MeshRenderer r || !r.IsActiveAndEnabled || r.Color.A <= 0f) continue;
                    var world = meshes.Centring(r.Mesh) * obj.Transform.WorldMatrix;
                    if (r.Color.A < 1f) transparent.Add((r, world, Vector3.Distance(world.Translation, eye)));
                    else DrawMesh(r.Mesh, r.Color, world);
                }
            }

            // See-through things go last, farthest first, so they blend over what is behind them.
            transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            foreach (var (r, world, _) in transparent) DrawMesh(r.Mesh, r.Color, world);
        }
        finally
        {
            transparent.Clear();
            Rlgl.SetCullFace(CullBack);
            Rl.EndMode3D();
        }
    }

    private void SetLighting(Runtime runtime, Vector3 eye, Color clear, float far)
    {
        Light? light = null;
        foreach (var l in runtime.FindObjectsOfType<Light>())
            if (l.IsActiveAndEnabled) { light = l; break; }
        var direction = light?.Transform.Forward ?? DefaultSunDirection;
        if (direction.LengthSquared() < 1e-8f) direction = DefaultSunDirection;
        var source = light ?? DefaultSun;
        var color = new Vector3(source.Color.R, source.Color.G, source.Color.B) * MathF.Max(0f, source.Intensity);
        var ambient = new Vector3(source.Ambient.R, source.Ambient.G, source.Ambient.B);
        shader.SetFrame(direction, color, ambient, eye, new Vector3(clear.R, clear.G, clear.B), Math.Clamp(far * 0.4f, 20f, 150f));
    }

    private void DrawMesh(PrimitiveMesh kind, Color color, Matrix4x4 world)
    {
        // The view mirrors (see RaylibMatrix.View), so raylib's counter-clockwise faces arrive clockwise and the
        // back is culled by culling "front"; an object with a mirroring scale flips that once more.
        var front = world.GetDeterminant() >= 0f;
        if (cullingFront != front)
        {
            Rlgl.SetCullFace(front ? CullFront : CullBack);
            cullingFront = front;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(color);
        Rl.DrawMesh(meshes[kind], material, RaylibMatrix.From(world));
    }

    public void Dispose()
    {
        meshes.Dispose();
        // The material frees its maps; the shader is ours to unload, not the material's.
        material.Shader = LitShader.DefaultShader();
        Rl.UnloadMaterial(material);
        shader.Dispose();
    }
}
