using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// The game's regular and bold faces, rasterised once at the size of its largest titles and mipmapped so that
/// small text stays smooth. Without a usable face it falls back to raylib's built-in font and says so once.
/// </summary>
public sealed class FontProvider : IDisposable
{
    public const int BaseSize = 128;

    private static readonly int[] Codepoints = MakeCodepoints();

    private FontProvider(Font regular, bool regularIsFallback, Font bold, bool hasBoldFace)
    {
        Regular = regular;
        IsFallback = regularIsFallback;
        Bold = bold;
        HasBoldFace = hasBoldFace;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>True when no face loaded and raylib's built-in font draws all text.</summary>
    public bool IsFallback { get; }

    /// <summary>False when bold text has no face of its own and is drawn thicker with the regular one.</summary>
    public bool HasBoldFace { get; }

    /// <summary>Finds and loads the system faces; needs an open window.</summary>
    public static FontProvider LoadSystem()
    {
        var regularPath = SystemFonts.Find(bold: false);
        var (regular, fallback) = Load(regularPath);
        if (fallback) return new FontProvider(regular, true, regular, false);

        var boldPath = SystemFonts.Find(bold: true);
        if (boldPath is null || boldPath == regularPath)
        {
            Log.Debug("no bold face found: bold text is drawn thicker");
            return new FontProvider(regular, false, regular, false);
        }
        var bold = TryLoadFace(boldPath);
        if (bold is null)
        {
            Log.Info($"bold font {boldPath} could not be loaded: bold text is drawn thicker");
            return new FontProvider(regular, false, regular, false);
        }
        return new FontProvider(regular, false, bold.Value, true);
    }

    /// <summary>
    /// Loads a face from a file; on any failure (no path, a missing or broken file) gives raylib's built-in
    /// font and logs one line. raylib hands back an empty font without an error, so the result is checked.
    /// </summary>
    public static (Font Font, bool WasFallback) Load(string? path)
    {
        if (path is null)
        {
            Log.Warning("no system font found: text uses raylib's built-in font");
            return (Rl.GetFontDefault(), true);
        }
        if (TryLoadFace(path) is { } font) return (font, false);
        Log.Warning($"font {path} could not be loaded: text uses raylib's built-in font");
        return (Rl.GetFontDefault(), true);
    }

    private static Font? TryLoadFace(string path)
    {
        if (!File.Exists(path)) return null;
        var font = Rl.LoadFontEx(path, BaseSize, Codepoints, Codepoints.Length);
        // Data it cannot read as a face comes back as the built-in font rather than as an error.
        if (IsBuiltIn(font)) return null;
        if (!Rl.IsFontValid(font) || font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            if (font.Texture.Id != 0 || font.GlyphCount > 0) Unload(font);
            return null;
        }
        Rl.GenTextureMipmaps(ref font.Texture);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Whether this font is raylib's built-in one, which wants wider letter spacing.</summary>
    public static bool IsBuiltIn(Font font) => font.Texture.Id == Rl.GetFontDefault().Texture.Id;

    private static void Unload(Font font)
    {
        if (!IsBuiltIn(font)) Rl.UnloadFont(font);
    }

    public void Dispose()
    {
        if (HasBoldFace) Unload(Bold);
        Unload(Regular);
    }

    private static int[] MakeCodepoints()
    {
        // Latin-1 plus the typographic marks that texts pasted from documents tend to carry.
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return list.ToArray();
    }
}
