using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Draws a frame of the running scene: clear to the main camera's colour, the world, the canvases, and the
/// scene error when there is one. A pass that throws is logged and the others still draw.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Color NeutralSky = new(0.62f, 0.72f, 0.82f);

    private readonly WorldRenderer world;
    private readonly CanvasRenderer canvases;
    private readonly ErrorOverlay overlay;
    private readonly OnceLog errors = new();

    public SceneRenderer(FontProvider fonts)
    {
        var text = new TextPainter(fonts);
        world = new WorldRenderer(LitShader.Load());
        canvases = new CanvasRenderer(text);
        overlay = new ErrorOverlay(text);
    }

    public void Draw(Runtime runtime, ScreenInfo screen)
    {
        Camera? camera = null;
        foreach (var c in runtime.FindObjectsOfType<Camera>())
            if (c.IsActiveAndEnabled) { camera = c; break; }
        var clear = camera?.ClearColor ?? NeutralSky;
        Rl.ClearBackground(RaylibColor.Opaque(clear));
        if (camera is not null)
        {
            try { world.Draw(runtime, camera, screen, clear); }
            catch (Exception e) { errors.Error("drawing the world", e); }
        }
        try { canvases.Draw(runtime, screen); }
        catch (Exception e) { errors.Error("drawing the interface", e); }
        if (runtime.SceneError is { } message)
        {
            try { overlay.Draw(message, screen); }
            catch (Exception e) { errors.Error("drawing the scene error", e); }
        }
    }

    public void Dispose() => world.Dispose();
}
