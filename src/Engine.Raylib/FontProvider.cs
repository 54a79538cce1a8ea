using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// The game's regular and bold faces, rasterised once at the size of its largest titles and mipmapped so that
/// small text stays smooth. Without a usable face it falls back to raylib's built-in font and says so once.
/// </summary>
public sealed unsafe class FontProvider : IDisposable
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
    public static FontProvider LoadSystem() => StartLoadingSystem().Finish();

    /// <summary>
    /// Finds the system faces and rasterises their glyphs on worker threads, which needs no window: started
    /// before the window opens, the work is done by the time it is up, and <see cref="Pending.Finish"/> only
    /// uploads the two atlases.
    /// </summary>
    public static Pending StartLoadingSystem()
    {
        var regular = Task.Run(() => Rasterise(SystemFonts.Find(bold: false)));
        var bold = Task.Run(() => Rasterise(SystemFonts.Find(bold: true)));
        return new Pending(regular, bold);
    }

    /// <summary>Two faces being rasterised; <see cref="Finish"/> on the window's thread makes them fonts.</summary>
    public sealed class Pending(Task<Glyphs> regular, Task<Glyphs> bold)
    {
        private bool finished;

        public FontProvider Finish()
        {
            if (finished) throw new InvalidOperationException("these fonts were already finished");
            finished = true;
            var r = regular.GetAwaiter().GetResult();
            var b = bold.GetAwaiter().GetResult();
            var (regularFont, fallback) = Upload(r);
            if (fallback)
            {
                b.Release();
                return new FontProvider(regularFont, true, regularFont, false);
            }
            if (b.Path is null || b.Path == r.Path)
            {
                b.Release();
                Log.Debug("no bold face found: bold text is drawn thicker");
                return new FontProvider(regularFont, false, regularFont, false);
            }
            if (b.Atlas is null)
            {
                Log.Info($"bold font {b.Path} could not be loaded: bold text is drawn thicker");
                return new FontProvider(regularFont, false, regularFont, false);
            }
            return new FontProvider(regularFont, false, UploadFace(b), true);
        }

        /// <summary>The regular face, or raylib's built-in font with one line saying why.</summary>
        private static (Font Font, bool WasFallback) Upload(Glyphs face)
        {
            if (face.Path is null)
            {
                Log.Warning("no system font found: text uses raylib's built-in font");
                return (Rl.GetFontDefault(), true);
            }
            if (face.Atlas is not null) return (UploadFace(face), false);
            Log.Warning($"font {face.Path} could not be loaded: text uses raylib's built-in font");
            return (Rl.GetFontDefault(), true);
        }
    }

    /// <summary>A face's glyphs and their atlas image, made off the window's thread; Atlas is null when the file gave none.</summary>
    public sealed class Glyphs
    {
        public string? Path;
        public Raylib_cs.Image? Atlas;
        internal GlyphInfo* Info;
        internal Rectangle* Recs;
        internal int Count;

        /// <summary>Frees what never became a font.</summary>
        internal void Release()
        {
            if (Atlas is { } atlas) Rl.UnloadImage(atlas);
            if (Info != null) Rl.UnloadFontData(Info, Count);
            if (Recs != null) Rl.MemFree(Recs);
            Atlas = null;
            Info = null;
            Recs = null;
        }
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
        var glyphs = Rasterise(path);
        if (glyphs.Atlas is not null) return (UploadFace(glyphs), false);
        Log.Warning($"font {path} could not be loaded: text uses raylib's built-in font");
        return (Rl.GetFontDefault(), true);
    }

    // raylib's own padding round each glyph in the atlas, so filtering never bleeds a neighbour in.
    private const int GlyphPadding = 4;

    /// <summary>Reads and rasterises a face: what raylib's font loading does before it touches GL.</summary>
    private static Glyphs Rasterise(string? path)
    {
        var result = new Glyphs { Path = path };
        if (path is null) return result;
        byte[] data;
        try
        {
            if (!File.Exists(path)) return result;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"font {path} not read: {e.Message}");
            return result;
        }
        // The rasteriser trusts the file's tables and reads wherever they point: a file that is not a sound face
        // must never reach it.
        if (!FaceFile.LooksSound(data))
        {
            Log.Debug($"font {path} is not a TrueType or OpenType face");
            return result;
        }
        GlyphInfo* info;
        fixed (byte* bytes = data)
        fixed (int* codepoints = Codepoints)
            info = Rl.LoadFontData(bytes, data.Length, BaseSize, codepoints, Codepoints.Length, FontType.Default);
        // Data it cannot read as a face gives no glyphs rather than an error.
        if (info == null) return result;
        Rectangle* recs = null;
        var atlas = Rl.GenImageFontAtlas(info, &recs, Codepoints.Length, BaseSize, GlyphPadding, 0);
        result.Info = info;
        result.Recs = recs;
        result.Count = Codepoints.Length;
        if (atlas.Data == null || recs == null)
        {
            result.Release();
            return result;
        }
        // raylib sizes the atlas by a power of two and fills it from the top; the rows below the last glyph are left
        // out, which leaves nearly half the atlas out of the upload on the window's thread and of the GPU's memory.
        atlas = Cropped(atlas, recs, Codepoints.Length);
        // The smaller levels are made here too: the GPU's own mipmapping is a slow first draw on a software renderer.
        Rl.ImageMipmaps(ref atlas);
        result.Atlas = atlas;
        return result;
    }

    // The kept height is a whole number of these, so every mipmap level the text uses sees the same pixels as the
    // full atlas's: each halving lines up with the full atlas's own.
    private const int CropStep = 64;

    /// <summary>The atlas down to the rows its glyphs use, with a margin of empty rows; the same image when it is all used.</summary>
    private static Raylib_cs.Image Cropped(Raylib_cs.Image atlas, Rectangle* recs, int count)
    {
        var bottom = 0f;
        for (var i = 0; i < count; i++) bottom = Math.Max(bottom, recs[i].Y + recs[i].Height);
        var height = Math.Min(atlas.Height, ((int)MathF.Ceiling(bottom) + 2 * GlyphPadding + CropStep - 1) / CropStep * CropStep);
        if (height >= atlas.Height) return atlas;
        Rl.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
        return atlas;
    }

    /// <summary>Makes the rasterised face a font: the atlas goes to the GPU, mipmapped so small text stays smooth.</summary>
    private static Font UploadFace(Glyphs face)
    {
        var atlas = face.Atlas!.Value;
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = face.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = face.Info,
            Recs = face.Recs,
            Texture = Rl.LoadTextureFromImage(atlas),
        };
        Rl.UnloadImage(atlas);
        face.Atlas = null;
        face.Info = null;
        face.Recs = null;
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
        // Printable ASCII, and the few marks the game's texts use or that texts pasted from documents tend to carry.
        // Every glyph is rasterised at the base size and uploaded at start-up, so the set is kept to what shows;
        // anything else is drawn as raylib's fallback '?'.
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        list.AddRange([0x00A9, 0x00AB, 0x00B0, 0x00B2, 0x00B7, 0x00BB, 0x00D7, 0x00E9, 0x03B8]);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return list.ToArray();
    }
}
