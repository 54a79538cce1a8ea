using System.Buffers.Binary;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Checks a font file's table directory before the rasteriser sees it: it reads tables wherever the file says they
/// are, so a text file, a truncated download or a damaged face would have it read past the data.
/// </summary>
internal static class FaceFile
{
    private static readonly string[] Needed = ["cmap", "head", "hhea", "hmtx", "maxp"];

    public static bool LooksSound(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        // TrueType outlines (1.0 or Apple's 'true') or CFF ('OTTO'); collections and others are not read at offset 0.
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + tables * 16 > data.Length) return false;
        var found = 0;
        var outlines = false;
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)data.Length) return false;
            if (Array.IndexOf(Needed, tag) >= 0) found++;
            if (tag is "glyf" or "CFF " && length > 0) outlines = true;
        }
        return found == Needed.Length && outlines;
    }
}
