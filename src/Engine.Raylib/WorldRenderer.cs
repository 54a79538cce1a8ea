using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// The 3D pass, seen from the main camera and lit by the first active light: the baked static scenery, each
/// moving mesh renderer, blob shadows, path lines, sprites, see-through meshes, then particles.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private static readonly Light DefaultSun = new();
    private static readonly Vector3 DefaultSunDirection =
        Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(50f, -30f, 0f)));

    private readonly PrimitiveMeshes meshes = new();
    private readonly LitShader shader;
    // The baked scenery's: everything per vertex (null when it does not compile; the scenery then takes ours).
    private readonly LitShader? bakedShader;
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World, float Distance, int Detail)> transparent = new();
    private readonly List<MeshRenderer> statics = new();
    private readonly List<BlobShadow> shadows = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<(SpriteRenderer Sprite, float Depth, int Index)> sprites = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly ParticleDraws? particles = ParticleDraws.TryCreate();
    private readonly StaticBatch batch = new();
    // Made once: a method handed over as it is becomes a new delegate each frame.
    private Action<bool>? setCulling;
    private Action<PrimitiveMesh, int, Color, Matrix4x4>? drawMesh;
    private readonly InstancedDraws? instanced = InstancedDraws.TryCreate();
    private Material material;
    private Material bakedMaterial;
    // The decals' and sprites' colours as given (the owner's; null draws them with raylib's shader).
    private readonly FlatShading? flat;
    private bool? cullingFront;
    // The frame's camera, for choosing levels of detail.
    private ScreenScale scale;

    public WorldRenderer(LitShader shader, FrameStats? stats = null, FlatShading? flat = null)
    {
        this.shader = shader;
        this.flat = flat;
        Stats = stats ?? new FrameStats();
        material = Rl.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var baked = LitShader.Load(LitShader.BakedVertexSource, LitShader.BakedFragmentSource);
        if (baked.IsFallback) baked.Dispose();
        else bakedShader = baked;
        bakedMaterial = Rl.LoadMaterialDefault();
        bakedMaterial.Shader = (bakedShader ?? shader).Shader;
    }

    /// <summary>Whether repeated moving meshes share instanced draws; off only to measure the difference.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>What the last frame drew.</summary>
    public FrameStats Stats { get; }

    public void Draw(Runtime runtime, Camera camera, ScreenInfo screen, Color clear)
    {
        Stats.Reset();
        var eye = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // A flat picture seen orthographically has no distance to haze over.
        var fogDistance = FogDistance(camera);
        SetLighting(runtime, eye, clear, fogDistance);
        scale = ScreenScale.Of(camera, eye, forward, screen);

        Rl.BeginMode3D(new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective));
        try
        {
            // BeginMode3D's own matrices would show the camera's right on the left of the screen, and would
            // ignore the camera's near and far planes; ours replace them.
            var aspect = screen.Width / (float)Math.Max(1, screen.Height);
            var projection = camera.Orthographic
                ? RaylibMatrix.Orthographic(camera.OrthographicSize, aspect, camera.Near, camera.Far)
                : RaylibMatrix.Perspective(camera.FieldOfView, aspect, camera.Near, camera.Far);
            Rlgl.SetMatrixProjection(RaylibMatrix.From(projection));
            Rlgl.SetMatrixModelView(RaylibMatrix.From(RaylibMatrix.View(eye, rotation)));
            DrawRecorder.Active?.Begin3D();
            cullingFront = null;
            Stats.Bodies = runtime.Physics.BodyCount;

            var objects = runtime.Objects;
            for (var oi = 0; oi < objects.Count; oi++)
            {
                var obj = objects[oi];
                if (obj.IsDestroyed) continue;
                Stats.Objects++;
                if (!obj.ActiveInHierarchy) continue;
                // By index, as the objects are: a foreach over a read-only list makes a boxed enumerator each time.
                var components = obj.Components;
                for (var ci = 0; ci < components.Count; ci++)
                {
                    var c = components[ci];
                    switch (c)
                    {
                        case MeshRenderer r when r.IsActiveAndEnabled && r.Color.A > 0f:
                            Stats.Renderers++;
                            if (r.Static && r.Color.A >= 1f) { statics.Add(r); continue; }
                            var world = meshes.Centring(r.Mesh) * obj.Transform.WorldMatrix;
                            var detail = PrimitiveMeshes.DetailFor(world, scale);
                            if (r.Color.A < 1f) transparent.Add((r, world, Vector3.Distance(world.Translation, eye), detail));
                            else if (Instancing && instanced is not null) instanced.Add(r.Mesh, detail, r.Color, world.GetDeterminant() >= 0f, world);
                            else DrawMesh(r.Mesh, detail, r.Color, world);
                            break;
                        case BlobShadow b when b.IsActiveAndEnabled && b.Radius > 0f && b.Opacity > 0f:
                            Stats.Renderers++;
                            shadows.Add(b);
                            break;
                        case LineRenderer l when l.IsActiveAndEnabled && l.positionCount >= 2:
                            Stats.Renderers++;
                            lines.Add(l);
                            break;
                        case SpriteRenderer s when s.IsActiveAndEnabled:
                            Stats.Renderers++;
                            sprites.Add((s, Vector3.Dot(s.PlaneToWorld.Translation - eye, forward), sprites.Count));
                            break;
                        case ParticleSystem ps when ps.IsActiveAndEnabled && ps.ParticleCount > 0:
                            Stats.Renderers++;
                            particleSystems.Add(ps);
                            break;
                    }
                }
            }

            // Faces a fifth of the fog distance long: the fog then interpolates along them to within a step of
            // 8-bit colour of what each pixel would work out.
            var piece = PieceFor(camera);
            if (batch.Sync(statics, meshes, piece, runtime) is { } how)
                Log.Debug($"baked {statics.Count} static renderers into {batch.ChunkCount} meshes ({batch.Size.Vertices} vertices, {batch.Size.Triangles} triangles), {how}");
            SetCulling(true);
            Stats.DrawCalls += batch.Draw(bakedMaterial);
            // Flush first: the groups of one it draws count themselves into the same total.
            var instancedCalls = instanced?.Flush(meshes, setCulling ??= SetCulling, drawMesh ??= DrawMesh) ?? 0;
            Stats.DrawCalls += instancedCalls;
            DrawDecals();

            DrawSprites();

            // See-through things go last, farthest first, so they blend over what is behind them.
            transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            foreach (var (r, world, _, detail) in transparent) DrawMesh(r.Mesh, detail, r.Color, world);
            DrawParticles();
        }
        finally
        {
            transparent.Clear();
            statics.Clear();
            shadows.Clear();
            lines.Clear();
            sprites.Clear();
            particleSystems.Clear();
            DrawRecorder.Active?.End3D();
            Rlgl.SetCullFace(CullBack);
            Rl.EndMode3D();
        }
    }

    /// <summary>Has the driver ready the scenery's draw ahead of a scene's first frame (see <see cref="StaticBatch.WarmUp"/>).</summary>
    internal void WarmUp() => StaticBatch.WarmUp(bakedMaterial);

    /// <summary>
    /// The static scenery of a scene not yet in the loop, baked as the first frame would bake it: the same renderers
    /// in the same order, found by the same rule as the pass above. Safe on a worker: the objects are nobody else's
    /// yet, and the meshes are only read.
    /// </summary>
    internal StaticBatch.Baked? PrebakeStatics(IReadOnlyList<SceneObject> roots)
    {
        // The meshes are read until the bake is done: a window closing meanwhile waits for it before it frees them.
        lock (bakeGate)
        {
            if (disposed) return null;
            return Prebake(roots);
        }
    }

    private readonly object bakeGate = new();
    private bool disposed;

    private static float FogDistance(Camera camera) => camera.Orthographic ? 1e6f : Math.Clamp(camera.Far * 0.4f, 20f, 150f);

    private float PieceFor(Camera camera) =>
        bakedShader is null || camera.Orthographic ? float.PositiveInfinity : FogDistance(camera) / 5f;

    private StaticBatch.Baked Prebake(IReadOnlyList<SceneObject> roots)
    {
        var found = new List<MeshRenderer>();
        // Cut for the camera the scene will most likely look through; if another one draws its first frame, the
        // cutting differs and that frame bakes for itself.
        Camera? looking = null;
        foreach (var root in roots)
            foreach (var obj in root.SelfAndDescendants())
            {
                if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
                foreach (var c in obj.Components)
                {
                    if (c is MeshRenderer { IsActiveAndEnabled: true, Static: true } r && r.Color.A >= 1f) found.Add(r);
                    if (c is Camera { IsActiveAndEnabled: true } cam && (looking is null || cam.Priority > looking.Priority)) looking = cam;
                }
            }
        return StaticBatch.Bake(found, meshes, looking is null ? float.PositiveInfinity : PieceFor(looking));
    }

    private void SetLighting(Runtime runtime, Vector3 eye, Color clear, float fogDistance)
    {
        var light = runtime.FirstLight;
        var direction = light?.Transform.Forward ?? DefaultSunDirection;
        if (direction.LengthSquared() < 1e-8f) direction = DefaultSunDirection;
        var source = light ?? DefaultSun;
        var color = new Vector3(source.Color.R, source.Color.G, source.Color.B) * MathF.Max(0f, source.Intensity);
        var ambient = new Vector3(source.Ambient.R, source.Ambient.G, source.Ambient.B);
        var fog = new Vector3(clear.R, clear.G, clear.B);
        shader.SetFrame(direction, color, ambient, eye, fog, fogDistance);
        bakedShader?.SetFrame(direction, color, ambient, eye, fog, fogDistance);
        instanced?.Shader.SetFrame(direction, color, ambient, eye, fog, fogDistance);
        particles?.Shader.SetFrame(direction, color, ambient, eye, fog, fogDistance);
    }

    private void DrawMesh(PrimitiveMesh kind, int detail, Color color, Matrix4x4 world)
    {
        // The view mirrors (see RaylibMatrix.View), so raylib's counter-clockwise faces arrive clockwise and the
        // back is culled by culling "front"; an object with a mirroring scale flips that once more.
        SetCulling(world.GetDeterminant() >= 0f);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(color);
        DrawRecorder.Active?.Mesh(meshes[kind, detail], material, RaylibMatrix.From(world));
        Rl.DrawMesh(meshes[kind, detail], material, RaylibMatrix.From(world));
        Stats.DrawCalls++;
    }

    private void SetCulling(bool front)
    {
        if (cullingFront == front) return;
        DrawRecorder.Active?.CullFace(front ? CullFront : CullBack);
        Rlgl.SetCullFace(front ? CullFront : CullBack);
        cullingFront = front;
    }

    /// <summary>
    /// Shadows, then lines, each one flush of raylib's batch: blended over the opaque world, tested against its
    /// depth but not writing it, so they never hide each other or what is drawn after.
    /// </summary>
    private void DrawDecals()
    {
        if (shadows.Count == 0 && lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Around the recorder's flat pass, which takes its place in the record when it ends.
        flat?.Begin();
        DrawRecorder.Active?.BeginFlat();
        try
        {
            if (shadows.Count > 0)
            {
                Rlgl.Begin(DrawMode.Triangles);
                foreach (var s in shadows) GroundDecals.Shadow(s);
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Stats.DrawCalls++;
            }
            foreach (var l in lines)
            {
                Rlgl.Begin(DrawMode.Triangles);
                GroundDecals.Line(l);
                Rlgl.End();
            }
            if (lines.Count > 0)
            {
                Rlgl.DrawRenderBatchActive();
                Stats.DrawCalls++;
            }
        }
        finally
        {
            DrawRecorder.Active?.EndFlat();
            flat?.End();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// Sprites in one flush of raylib's batch, by sorting order, then farthest first, then scene order: flat
    /// pictures layered over the solid world, tested against its depth but not writing it.
    /// </summary>
    private void DrawSprites()
    {
        if (sprites.Count == 0) return;
        sprites.Sort(static (a, b) =>
        {
            var order = a.Sprite.SortingOrder.CompareTo(b.Sprite.SortingOrder);
            if (order != 0) return order;
            var depth = b.Depth.CompareTo(a.Depth);
            return depth != 0 ? depth : a.Index.CompareTo(b.Index);
        });
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        flat?.Begin();
        DrawRecorder.Active?.BeginFlat();
        try
        {
            Rlgl.Begin(DrawMode.Triangles);
            foreach (var (s, _, _) in sprites) SpritePainter.Draw(s);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Stats.DrawCalls++;
        }
        finally
        {
            DrawRecorder.Active?.EndFlat();
            flat?.End();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawParticles()
    {
        if (particles is null || particleSystems.Count == 0) return;
        foreach (var ps in particleSystems) Stats.Particles += particles.Add(ps, meshes, scale);
        // The delegate made once, as for the instanced draws: a method group here is a new one each frame.
        Stats.DrawCalls += particles.Flush(meshes, setCulling ??= SetCulling);
    }

    public void Dispose()
    {
        lock (bakeGate) disposed = true;
        batch.Dispose();
        instanced?.Dispose();
        particles?.Dispose();
        meshes.Dispose();
        // The material frees its maps; the shader is ours to unload, not the material's.
        material.Shader = LitShader.DefaultShader();
        Rl.UnloadMaterial(material);
        bakedMaterial.Shader = LitShader.DefaultShader();
        Rl.UnloadMaterial(bakedMaterial);
        shader.Dispose();
        bakedShader?.Dispose();
    }
}
