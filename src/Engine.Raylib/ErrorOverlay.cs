/*
 * Covers the screen with a nearly opaque panel and lays out heading, message and quit hint from
 * top to bottom, all sized from one scale factor.
 */
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Schoolyard.Engine.Raylib;

/// <summary>What the player sees when a scene file was refused: the reason, over whatever was on screen.</summary>
internal sealed class ErrorOverlay(TextPainter text)
{
    public const string Heading = "This scene could not be loaded";
    public const string QuitHint = "Press Esc to quit";

    public void Draw(string message, ScreenInfo screen)
    {
        // Scale against a 1280 by 720 layout, taking the tighter axis: 1920 by 1080 gives 1.5. It
        // stops at 0.5 so text stays readable in tiny windows.
        var unit = MathF.Max(0.5f, MathF.Min(screen.Width / 1280f, screen.Height / 720f));
        Rl.DrawRectangle(0, 0, screen.Width, screen.Height, new RlColor(14, 16, 22, 246));
        var margin = 64f * unit;
        var width = screen.Width - 2f * margin;
        var headingSize = 40f * unit;
        text.Draw(Heading, new ScreenRect(margin, margin, width, headingSize), headingSize,
            new Color(1f, 0.78f, 0.45f), TextAlign.TopLeft, wrap: true, bold: true);
        var top = margin + headingSize * 2f;
        var footerSize = 26f * unit;
        // The message gets what the heading and footer leave: at 1280 by 720 it spans 144 to 604,
        // and the hint starts at 630.
        text.Draw(message, new ScreenRect(margin, top, width, screen.Height - top - margin - footerSize * 2f), 24f * unit,
            new Color(0.92f, 0.93f, 0.95f), TextAlign.TopLeft, wrap: true, bold: false);
        text.Draw(QuitHint, new ScreenRect(margin, screen.Height - margin - footerSize, width, footerSize), footerSize,
            new Color(0.7f, 0.74f, 0.8f), TextAlign.BottomLeft, wrap: false, bold: false);
    }
}
