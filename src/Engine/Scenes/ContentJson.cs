using System.Text.Json;

namespace Schoolyard.Engine;

/// <summary>
/// Reads a content file as JSON with comments. Two things System.Text.Json lets through at parse time and throws on
/// later, when the loader asks for the text, are refused here with their line and column: a string or key holding
/// bytes that are not UTF-8 or a lone surrogate escape (\uD800 without its pair), and nesting past
/// <see cref="MaxDepth"/>.
/// </summary>
internal static class ContentJson
{
    /// <summary>How deep arrays and objects may nest in one file; the shipped files stay well under half of it.</summary>
    public const int MaxDepth = 64;

    // One level of room, so that the check below is what refuses deep files and not the parser's own message.
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth + 1,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth + 1,
    };

    /// <summary>The file's document; a file that cannot be read, or is not JSON the loaders can use, is refused.</summary>
    public static JsonDocument Read(string path, LoadContext ctx)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw ctx.Fail($"cannot read the file: {e.Message}"); }
        return Parse(bytes, ctx);
    }

    public static JsonDocument Parse(byte[] bytes, LoadContext ctx)
    {
        Check(bytes, ctx);
        try { return JsonDocument.Parse(bytes, DocumentOptions); }
        catch (JsonException e) { throw Syntax(e, ctx); }
    }

    private static void Check(byte[] bytes, LoadContext ctx)
    {
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject or JsonTokenType.StartArray when reader.CurrentDepth >= MaxDepth:
                        throw ctx.Fail($"at {Where(bytes, reader.TokenStartIndex)}: arrays and objects nest more than {MaxDepth} deep");
                    case JsonTokenType.PropertyName or JsonTokenType.String:
                        try { reader.GetString(); }
                        catch (InvalidOperationException)
                        {
                            var what = reader.TokenType == JsonTokenType.PropertyName ? "key" : "string";
                            throw ctx.Fail($"bad text at {Where(bytes, reader.TokenStartIndex)}: the {what} holds a byte that is not UTF-8 or a lone surrogate escape");
                        }
                        break;
                }
            }
        }
        catch (JsonException e) { throw Syntax(e, ctx); }
    }

    private static SceneLoadException Syntax(JsonException e, LoadContext ctx)
    {
        var where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "unknown place";
        return ctx.Fail($"syntax error at {where}: {FirstSentence(e.Message)}");
    }

    private static string Where(byte[] bytes, long offset)
    {
        var line = 1;
        var start = 0L;
        for (var i = 0L; i < offset; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            line++;
            start = i + 1;
        }
        return $"line {line}, column {offset - start + 1}";
    }

    private static string FirstSentence(string s)
    {
        var i = s.IndexOf(". ", StringComparison.Ordinal);
        return i < 0 ? s : s[..(i + 1)];
    }
}
