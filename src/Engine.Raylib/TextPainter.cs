using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>Draws a block of text aligned in a rectangle, wrapped to its width when asked.</summary>
internal sealed class TextPainter(FontProvider fonts)
{
    private const float LineGap = 0.12f;

    // The lines of the texts drawn lately: a label shown frame after frame is broken into lines once, not each frame.
    // Lines are kept as stretches of their text in one shared list, so a text seen for the first time (a clock
    // ticking, a line being typed) makes no garbage either; only a text whose lines are not plain stretches of it
    // keeps strings of its own. All is emptied when it grows past what a few screens hold.
    private readonly Dictionary<(string Text, float Width, float Size, uint Font, bool Wrap, float Extra), Lines> wrapped = new(MostWrapped);
    private readonly List<(int Start, int Length)> stretches = new(MostStretches);
    private readonly List<(int Start, int Length)> scratch = new();
    private const int MostWrapped = 512;
    private const int MostStretches = 4096;

    // The line being handed to raylib, as NUL-ended UTF-8: its string arguments would each be encoded afresh.
    private byte[] utf8 = new byte[1024];

    private readonly record struct Lines(int Offset, int Count, List<string>? Own);

    /// <summary>The wrapped-lines cache's type, for <see cref="StartupWarmUp"/> to compile ahead.</summary>
    internal static Type CacheType => typeof(Dictionary<(string Text, float Width, float Size, uint Font, bool Wrap, float Extra), Lines>);

    /// <summary>The width of one line of text at this size.</summary>
    public float Measure(string text, float size, bool bold)
    {
        var (font, spacing, extra) = Face(size, bold);
        return text.Length == 0 ? 0f : Width(font, text, size, spacing) + extra;
    }

    private (Font Font, float Spacing, float Extra) Face(float size, bool bold)
    {
        var font = bold ? fonts.Bold : fonts.Regular;
        var extra = bold && !fonts.HasBoldFace ? MathF.Max(1f, MathF.Round(size / 24f)) : 0f;
        return (font, FontProvider.IsBuiltIn(font) ? size / 10f : 0f, extra);
    }

    /// <summary>The flat shading the shapes around the text are drawn with, set aside while letters are drawn.</summary>
    public FlatShading? Flat { get; set; }

    public void Draw(string text, ScreenRect rect, float size, Color color, TextAlign align, bool wrap, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.A <= 0f) return;
        var flat = Flat?.Suspend() ?? false;
        try { DrawLines(text, rect, size, color, align, wrap, bold); }
        finally { Flat?.Resume(flat); }
    }

    private void DrawLines(string text, ScreenRect rect, float size, Color color, TextAlign align, bool wrap, bool bold)
    {
        var (font, spacing, extra) = Face(size, bold);
        var thicken = extra > 0f;
        var lines = LinesOf(text, rect.Width, size, font, spacing, extra, wrap);
        var count = lines.Own?.Count ?? lines.Count;
        var gap = size * LineGap;
        var blockHeight = count * size + (count - 1) * gap;
        var (column, row) = ((int)align % 3, (int)align / 3);
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2f,
            _ => rect.Y + rect.Height - blockHeight,
        };
        var tint = RaylibColor.From(color);
        for (var i = 0; i < count; i++)
        {
            var line = lines.Own is { } own ? own[i].AsSpan() : Stretch(text, stretches[lines.Offset + i]);
            if (line.Length > 0)
            {
                var width = Width(font, line, size, spacing) + extra;
                var x = column switch
                {
                    0 => rect.X,
                    1 => rect.X + (rect.Width - width) / 2f,
                    _ => rect.X + rect.Width - width,
                };
                // Whole pixels keep the glyphs sharp. The line is still in the buffer Width just filled.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                DrawRecorder.Active?.Text(font, line.ToString(), at, size, spacing, tint);
                DrawEncoded(font, at, size, spacing, tint);
                if (thicken)
                {
                    DrawRecorder.Active?.Text(font, line.ToString(), at + new Vector2(extra, 0f), size, spacing, tint);
                    DrawEncoded(font, at + new Vector2(extra, 0f), size, spacing, tint);
                }
            }
            y += size + gap;
        }
    }

    private static ReadOnlySpan<char> Stretch(string text, (int Start, int Length) s) => text.AsSpan(s.Start, s.Length);

    private Lines LinesOf(string text, float width, float size, Font font, float spacing, float extra, bool wrap)
    {
        var key = (text, width, size, font.Texture.Id, wrap, extra);
        if (wrapped.TryGetValue(key, out var lines)) return lines;
        var measure = new FaceMeasure(this, font, size, spacing, extra);
        if (TextWrap.TryRanges(text, width, ref measure, wrap, scratch))
        {
            if (wrapped.Count >= MostWrapped || stretches.Count + scratch.Count > MostStretches)
            {
                wrapped.Clear();
                stretches.Clear();
            }
            lines = new Lines(stretches.Count, scratch.Count, null);
            stretches.AddRange(scratch);
        }
        else
        {
            if (wrapped.Count >= MostWrapped) wrapped.Clear();
            lines = new Lines(0, 0, Wrap(text, width, size, font, spacing, extra, wrap));
        }
        return wrapped[key] = lines;
    }

    // Apart from LinesOf: the measuring closure would otherwise be made on every call, found or not.
    private static List<string> Wrap(string text, float width, float size, Font font, float spacing, float extra, bool wrap) =>
        TextWrap.Lines(text, width, s => s.Length == 0 ? 0f : Rl.MeasureTextEx(font, s, size, spacing).X + extra, wrap);

    /// <summary>Puts the text in the buffer as NUL-ended UTF-8 and measures it there.</summary>
    private unsafe float Width(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        Encode(text);
        fixed (byte* p = utf8) return Rl.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }

    /// <summary>Draws what <see cref="Width"/> last put in the buffer.</summary>
    private unsafe void DrawEncoded(Font font, Vector2 at, float size, float spacing, Raylib_cs.Color tint)
    {
        fixed (byte* p = utf8) Rl.DrawTextEx(font, (sbyte*)p, at, size, spacing, tint);
    }

    private void Encode(ReadOnlySpan<char> text)
    {
        var most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (most > utf8.Length) utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        utf8[Encoding.UTF8.GetBytes(text, utf8)] = 0;
    }

    private readonly struct FaceMeasure(TextPainter painter, Font font, float size, float spacing, float extra) : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text) => text.Length == 0 ? 0f : painter.Width(font, text, size, spacing) + extra;
    }
}
