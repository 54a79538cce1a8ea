using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// A strip that stays on screen while the preferences cannot be written (a full disk, say), so the player knows
/// progress made now would be lost. It goes by itself once a write works again.
/// </summary>
internal sealed class SaveNotice(TextPainter text)
{
    public static string Message(string problem) => $"Progress cannot be saved: {problem}. The game keeps trying.";

    public void Draw(string problem, ScreenInfo screen)
    {
        var unit = MathF.Max(0.5f, MathF.Min(screen.Width / 1280f, screen.Height / 720f));
        var message = Message(problem);
        var size = 22f * unit;
        var pad = 12f * unit;
        var width = MathF.Min(screen.Width - 2f * pad, text.Measure(message, size, bold: true) + 2f * pad);
        var height = size + 2f * pad;
        var left = (screen.Width - width) / 2f;
        // Along the top edge, between the corner buttons, clear of the menu's title and the ad banner at the bottom.
        var top = 14f * unit;
        Rl.DrawRectangleRounded(new Raylib_cs.Rectangle(left, top, width, height), 0.3f, 8, new RlColor(150, 32, 32, 235));
        text.Draw(message, new ScreenRect(left + pad, top + pad, width - 2f * pad, size), size, Color.White,
            TextAlign.Center, wrap: false, bold: true);
    }
}
