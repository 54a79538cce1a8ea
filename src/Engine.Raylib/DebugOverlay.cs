using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>F3 shows frame time, fps and what the renderer drew; off until asked for.</summary>
internal sealed class DebugOverlay(TextPainter text)
{
    private float smoothedMs = -1f;

    /// <summary>How the overlay learns of F3; the window hands it its own reading, which keeps short presses.</summary>
    internal static Func<KeyboardKey, bool> KeyPressed = key => Rl.IsKeyPressed(key);

    public bool Visible { get; set; } = Environment.GetEnvironmentVariable("SCHOOLYARD_DEBUG_OVERLAY") == "1";

    /// <summary>Call once a frame, shown or not, so the average is ready when it appears.</summary>
    public void Tick(float frameSeconds)
    {
        if (KeyPressed(KeyboardKey.F3)) Visible = !Visible;
        var ms = frameSeconds * 1000f;
        // An average over roughly the last half second: steady enough to read, quick enough to follow.
        smoothedMs = smoothedMs < 0f ? ms : smoothedMs + (ms - smoothedMs) * 0.1f;
    }

    public void Draw(FrameStats stats, ScreenInfo screen)
    {
        if (!Visible) return;
        var fps = smoothedMs > 0f ? 1000f / smoothedMs : 0f;
        string[] lines =
        [
            $"{smoothedMs:0.0} ms  {fps:0} fps",
            $"draw calls {stats.DrawCalls} (world and sky)",
            $"objects {stats.Objects}  renderers {stats.Renderers}  particles {stats.Particles}",
            $"physics bodies {stats.Bodies}",
        ];
        const int size = 20, pad = 8;
        var width = 0;
        foreach (var l in lines) width = Math.Max(width, (int)MathF.Ceiling(text.Measure(l, size, bold: false)));
        var height = lines.Length * (size + 4) + pad * 2;
        // Bottom left: the game's own buttons sit along the top.
        var top = Math.Max(0, screen.Height - height - pad);
        Rl.DrawRectangle(pad, top, width + pad * 2, height, new Raylib_cs.Color(0, 0, 0, 150));
        for (var i = 0; i < lines.Length; i++)
            text.Draw(lines[i], new ScreenRect(pad * 2, top + pad + i * (size + 4), width, size + 4), size, Color.White,
                TextAlign.Left, wrap: false, bold: false);
    }
}
