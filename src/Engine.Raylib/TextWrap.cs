namespace Schoolyard.Engine.Raylib;

/// <summary>How wide a run of text is drawn; a struct, so wrapping measures with no delegate made.</summary>
internal interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text);
}

/// <summary>Breaks text into lines that fit a width, at spaces where it can and inside a word only when it must.</summary>
internal static class TextWrap
{
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure, bool wrap)
    {
        var adapter = new StringMeasure(measure);
        var ranges = new List<(int Start, int Length)>();
        if (TryRanges(text, maxWidth, ref adapter, wrap, ranges))
            return ranges.ConvertAll(r => text.Substring(r.Start, r.Length));
        return JoinedLines(text, maxWidth, measure, wrap);
    }

    /// <summary>
    /// The same lines as <see cref="Lines"/>, as stretches of the text, so they can be drawn with no strings made.
    /// False when a line would not be a plain stretch of it (a "\r", or a run of spaces where the line joins two
    /// words with one): the caller then makes the strings.
    /// </summary>
    public static bool TryRanges<TMeasure>(string text, float maxWidth, ref TMeasure measure, bool wrap, List<(int Start, int Length)> into)
        where TMeasure : struct, ITextMeasure
    {
        into.Clear();
        if (text.Contains('\r')) return false;
        var start = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', start);
            var end = newline < 0 ? text.Length : newline;
            if (!Paragraph(text, start, end, maxWidth, ref measure, wrap, into)) return false;
            if (newline < 0) return true;
            start = newline + 1;
        }
    }

    private static bool Paragraph<TMeasure>(string text, int start, int end, float maxWidth, ref TMeasure measure, bool wrap,
        List<(int Start, int Length)> into) where TMeasure : struct, ITextMeasure
    {
        if (!wrap || maxWidth <= 0f || measure.Width(text.AsSpan(start, end - start)) <= maxWidth)
        {
            into.Add((start, end - start));
            return true;
        }
        // The line so far, as [lineStart, lineEnd); empty while lineStart < 0.
        var (lineStart, lineEnd) = (-1, -1);
        var i = start;
        while (i < end)
        {
            if (text[i] == ' ')
            {
                i++;
                continue;
            }
            var wordStart = i;
            while (i < end && text[i] != ' ') i++;
            var wordEnd = i;
            if (lineStart >= 0 && wordStart - lineEnd != 1) return false;
            var candidateStart = lineStart >= 0 ? lineStart : wordStart;
            if (measure.Width(text.AsSpan(candidateStart, wordEnd - candidateStart)) <= maxWidth)
            {
                (lineStart, lineEnd) = (candidateStart, wordEnd);
                continue;
            }
            if (lineStart >= 0) into.Add((lineStart, lineEnd - lineStart));
            (lineStart, lineEnd) = (wordStart, wordEnd);
            while (lineEnd - lineStart > 1 && measure.Width(text.AsSpan(lineStart, lineEnd - lineStart)) > maxWidth)
            {
                var fit = 1;
                while (fit < lineEnd - lineStart && measure.Width(text.AsSpan(lineStart, fit + 1)) <= maxWidth) fit++;
                into.Add((lineStart, fit));
                lineStart += fit;
            }
        }
        into.Add(lineStart >= 0 ? (lineStart, lineEnd - lineStart) : (end, 0));
        return true;
    }

    // Lines that join words the text holds apart by more than one space, or that cross a "\r\n".
    private static List<string> JoinedLines(string text, float maxWidth, Func<string, float> measure, bool wrap)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0f || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && measure(line) > maxWidth)
                {
                    var fit = FittingPrefix(line, maxWidth, measure);
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    private static int FittingPrefix(string word, float maxWidth, Func<string, float> measure)
    {
        var n = 1;
        while (n < word.Length && measure(word[..(n + 1)]) <= maxWidth) n++;
        return n;
    }

    private readonly struct StringMeasure(Func<string, float> measure) : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text) => measure(text.ToString());
    }
}
