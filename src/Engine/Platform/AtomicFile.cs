namespace Schoolyard.Engine;

/// <summary>
/// Replaces a file so that a crash or a kill at any moment leaves either the old content or the new, never a
/// torn file: the bytes go to a temp file beside it, are forced to disk, then renamed over it in one step.
/// </summary>
internal static class AtomicFile
{
    /// <summary>The temp files of a path are named this plus a random part, so an open can sweep what a killed writer left.</summary>
    public static string TempPrefix(string path) => path + ".tmp-";

    /// <summary>Writes bytes to path; with replace false an existing file wins and false is returned.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, bool replace = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = TempPrefix(path) + Guid.NewGuid().ToString("N");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // Without this the rename can reach the disk before the data, and a power cut leaves an empty file.
                fs.Flush(flushToDisk: true);
            }
            if (replace)
            {
                File.Move(temp, path, overwrite: true);
                return true;
            }
            if (File.Exists(path)) return false;
            try
            {
                // Without overwrite the move refuses an existing target, so two first runs cannot both win.
                File.Move(temp, path, overwrite: false);
                return true;
            }
            catch (IOException) when (File.Exists(path))
            {
                return false;
            }
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>Removes the temp files a killed writer left beside path; one still in use elsewhere is left be.</summary>
    public static void SweepTemps(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return;
        var pattern = Path.GetFileName(TempPrefix(path)) + "*";
        try
        {
            foreach (var temp in Directory.EnumerateFiles(dir, pattern)) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder is reported by the first write; leftovers are only clutter.
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
