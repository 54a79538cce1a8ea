namespace Schoolyard.Engine;

/// <summary>
/// A small file of the player's own (settings, controls) read and written as carefully as the preferences: only a
/// regular file of a sensible size is read, and a write replaces the file in one crash-safe step.
/// </summary>
public static class UserFile
{
    /// <summary>
    /// The file's bytes; null with <paramref name="refusal"/> null when there is no file, and null with the reason
    /// when it is something else than a readable regular file of at most <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes, out string? refusal)
    {
        refusal = null;
        var (kind, size) = FileKind.Of(path);
        if (kind == FileKindName.Missing) return null;
        // A pipe would block the start and a device would never end: only a regular file is opened.
        if (kind != FileKindName.Regular)
        {
            refusal = $"is {FileKind.Describe(kind)}, not a regular file";
            return null;
        }
        if (size > maxBytes)
        {
            refusal = $"is {size} bytes, more than such a file takes (at most {maxBytes})";
            return null;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[maxBytes + 1];
            var read = 0;
            for (int n; read < buffer.Length && (n = fs.Read(buffer, read, buffer.Length - read)) > 0;) read += n;
            if (read > maxBytes)
            {
                refusal = $"is more than {maxBytes} bytes";
                return null;
            }
            return buffer[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>Replaces the file with the bytes in one crash-safe step; throws the system's IOException when it cannot.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes) => AtomicFile.Write(path, bytes);

    /// <summary>Removes the temp files a killed writer left beside path.</summary>
    public static void SweepTemps(string path) => AtomicFile.SweepTemps(path);

    /// <summary>Moves a file aside to <paramref name="aside"/>, replacing an older one there; false when it cannot.</summary>
    public static bool MoveAside(string path, string aside)
    {
        try
        {
            File.Move(path, aside, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
