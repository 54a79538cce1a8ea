using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>Draws a block of text aligned in a rectangle, wrapped to its width when asked.</summary>
internal sealed class TextPainter(FontProvider fonts)
{
    private const float LineGap = 0.12f;

    // The lines of the texts drawn lately: a label shown frame after frame is broken into lines once, not each frame
    // (that made garbage every frame). Emptied when it grows past what a few screens hold.
    private readonly Dictionary<(string Text, float Width, float Size, uint Font, bool Wrap, float Extra), List<string>> wrapped = new();
    private const int MostWrapped = 512;

    /// <summary>The width of one line of text at this size.</summary>
    public float Measure(string text, float size, bool bold)
    {
        var (font, spacing, extra) = Face(size, bold);
        return text.Length == 0 ? 0f : Rl.MeasureTextEx(font, text, size, spacing).X + extra;
    }

    private (Font Font, float Spacing, float Extra) Face(float size, bool bold)
    {
        var font = bold ? fonts.Bold : fonts.Regular;
        var extra = bold && !fonts.HasBoldFace ? MathF.Max(1f, MathF.Round(size / 24f)) : 0f;
        return (font, FontProvider.IsBuiltIn(font) ? size / 10f : 0f, extra);
    }

    public void Draw(string text, ScreenRect rect, float size, Color color, TextAlign align, bool wrap, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.A <= 0f) return;
        var (font, spacing, extra) = Face(size, bold);
        var thicken = extra > 0f;
        var lines = LinesOf(text, rect.Width, size, font, spacing, extra, wrap);
        var gap = size * LineGap;
        var blockHeight = lines.Count * size + (lines.Count - 1) * gap;
        var (column, row) = ((int)align % 3, (int)align / 3);
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2f,
            _ => rect.Y + rect.Height - blockHeight,
        };
        var tint = RaylibColor.From(color);
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                var width = Rl.MeasureTextEx(font, line, size, spacing).X + extra;
                var x = column switch
                {
                    0 => rect.X,
                    1 => rect.X + (rect.Width - width) / 2f,
                    _ => rect.X + rect.Width - width,
                };
                // Whole pixels keep the glyphs sharp.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                DrawRecorder.Active?.Text(font, line, at, size, spacing, tint);
                Rl.DrawTextEx(font, line, at, size, spacing, tint);
                if (thicken)
                {
                    DrawRecorder.Active?.Text(font, line, at + new Vector2(extra, 0f), size, spacing, tint);
                    Rl.DrawTextEx(font, line, at + new Vector2(extra, 0f), size, spacing, tint);
                }
            }
            y += size + gap;
        }
    }

    private List<string> LinesOf(string text, float width, float size, Font font, float spacing, float extra, bool wrap)
    {
        var key = (text, width, size, font.Texture.Id, wrap, extra);
        if (wrapped.TryGetValue(key, out var lines)) return lines;
        if (wrapped.Count >= MostWrapped) wrapped.Clear();
        return wrapped[key] = Wrap(text, width, size, font, spacing, extra, wrap);
    }

    // Apart from LinesOf: the measuring closure would otherwise be made on every call, found or not.
    private static List<string> Wrap(string text, float width, float size, Font font, float spacing, float extra, bool wrap) =>
        TextWrap.Lines(text, width, s => s.Length == 0 ? 0f : Rl.MeasureTextEx(font, s, size, spacing).X + extra, wrap);
}
