using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Draws a frame of the running scene: clear to the main camera's colour, the world, the canvases, the notice
/// that progress cannot be saved while that lasts, and the scene error when there is one. A pass that throws is
/// logged and the others still draw.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Color NeutralSky = new(0.62f, 0.72f, 0.82f);

    // Made when a scene first has something for it to draw: compiling its shaders would hold up a first frame
    // that is all interface, as the splash's is.
    private WorldRenderer? world;
    private bool warmedUp;
    private bool drawnBefore;
    private readonly FrameStats stats = new();
    private bool instancing = true;
    private readonly CanvasRenderer canvases;
    private readonly ErrorOverlay overlay;
    private readonly SaveNotice saveNotice;
    private readonly OnceLog errors = new();
    private readonly DebugOverlay debug;
    private readonly FlatShading flat = FlatShading.Load();

    public SceneRenderer(FontProvider fonts)
    {
        var text = new TextPainter(fonts) { Flat = flat };
        canvases = new CanvasRenderer(text);
        overlay = new ErrorOverlay(text);
        saveNotice = new SaveNotice(text);
        debug = new DebugOverlay(text);
    }

    public void Draw(Runtime runtime, ScreenInfo screen)
    {
        flat.Deferred = !drawnBefore;
        drawnBefore = true;
        // The scenery of a scene built ahead of its load is baked on the worker too, once the meshes it reads exist.
        runtime.HostPreparation ??= PrebakeScenery;
        // While a scene is built ahead (the menu's loading second), the world pass is made and the driver's programs
        // for the scenery built in this frame, before the clear: the shaders, meshes and programs then need not hold
        // up the scene's first frame, and the worker can bake its scenery with those meshes.
        if (runtime.IsPreparingScene && !warmedUp)
        {
            warmedUp = true;
            try { (world ?? MakeWorld()).WarmUp(); }
            catch (Exception e) { errors.Error("readying the world pass", e); }
        }
        // Under a full-window layer (a full-screen ad) the world and the sky would be drawn only to be hidden.
        var covered = false;
        try { covered = canvases.FindCover(runtime, screen); }
        catch (Exception e) { errors.Error("finding what the interface hides", e); }
        var camera = covered ? null : Camera.MainOf(runtime);
        var clear = camera?.ClearColor ?? NeutralSky;
        // A flat picture seen straight on has no horizon: it gets its clear colour as given.
        var horizon = camera is { Orthographic: true } ? clear : Horizon(clear);
        // The sky: the clear colour overhead, paling toward the horizon, which the fog fades into too. Below the
        // horizon the clear itself is the horizon's colour: on software GL a second fill of the screen costs.
        DrawRecorder.Active?.Clear(RaylibColor.Opaque(horizon));
        Rl.ClearBackground(RaylibColor.Opaque(horizon));
        var horizonY = covered ? 0 : camera is null ? screen.Height : camera.Orthographic ? 0 : HorizonRow(camera, screen);
        if (horizonY > 0)
        {
            flat.Begin();
            DrawRecorder.Active?.GradientV(0, 0, screen.Width, horizonY, RaylibColor.Opaque(clear), RaylibColor.Opaque(horizon));
            Rl.DrawRectangleGradientV(0, 0, screen.Width, horizonY, RaylibColor.Opaque(clear), RaylibColor.Opaque(horizon));
            flat.End();
        }
        stats.Reset();
        if (camera is not null)
        {
            try { WorldFor(runtime)?.Draw(runtime, camera, screen, horizon); }
            catch (Exception e) { errors.Error("drawing the world", e); }
        }
        stats.DrawCalls++;
        flat.Begin();
        try { canvases.Draw(runtime, screen); }
        catch (Exception e) { errors.Error("drawing the interface", e); }
        finally { flat.End(); }
        if (runtime.Preferences.SaveProblem is { } problem)
        {
            try { saveNotice.Draw(problem, screen); }
            catch (Exception e) { errors.Error("drawing the save notice", e); }
        }
        if (runtime.SceneError is { } message)
        {
            try { overlay.Draw(message, screen); }
            catch (Exception e) { errors.Error("drawing the scene error", e); }
        }
        debug.Tick(Rl.GetFrameTime());
        try { debug.Draw(stats, screen); }
        catch (Exception e) { errors.Error("drawing the debug overlay", e); }
    }

    /// <summary>Whether repeated moving meshes share instanced draws; off only to measure the difference.</summary>
    public bool Instancing
    {
        get => instancing;
        set
        {
            instancing = value;
            if (world is not null) world.Instancing = value;
        }
    }

    /// <summary>What the last frame's world pass drew.</summary>
    public FrameStats Stats => stats;

    /// <summary>The world pass, once the scene has anything in the world to draw; until then only its objects are counted.</summary>
    private WorldRenderer? WorldFor(Runtime runtime)
    {
        if (world is not null) return world;
        var objects = runtime.Objects;
        var drawable = false;
        for (var oi = 0; oi < objects.Count && !drawable; oi++)
        {
            var obj = objects[oi];
            if (obj.IsDestroyed) continue;
            stats.Objects++;
            var components = obj.Components;
            for (var ci = 0; ci < components.Count && !drawable; ci++)
                drawable = components[ci] is MeshRenderer or BlobShadow or LineRenderer or SpriteRenderer or ParticleSystem;
        }
        return drawable ? MakeWorld() : null;
    }

    private WorldRenderer MakeWorld()
    {
        var made = new WorldRenderer(LitShader.Load(), stats, flat) { Instancing = instancing };
        Volatile.Write(ref world, made);
        return made;
    }

    // On the preparation's worker: the meshes are made and only read from here on.
    private object? PrebakeScenery(IReadOnlyList<SceneObject> roots) => Volatile.Read(ref world)?.PrebakeStatics(roots);

    /// <summary>The screen row where the level horizon shows, clamped to the screen.</summary>
    private static int HorizonRow(Camera camera, ScreenInfo screen)
    {
        var forward = camera.Transform.Forward;
        var flat = new System.Numerics.Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return forward.Y < 0f ? 0 : screen.Height;
        var far = camera.Transform.Position + System.Numerics.Vector3.Normalize(flat) * 1e4f;
        if (camera.WorldToScreenPoint(far, screen) is not { } p) return screen.Height;
        return (int)Math.Clamp(p.Y, 0f, screen.Height);
    }

    private static Color Horizon(Color sky) =>
        new(sky.R + (1f - sky.R) * 0.45f, sky.G + (1f - sky.G) * 0.45f, sky.B + (1f - sky.B) * 0.45f);

    public void Dispose()
    {
        world?.Dispose();
        flat.Dispose();
    }
}
