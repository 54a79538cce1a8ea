using System.Runtime.InteropServices;

namespace Schoolyard.Engine;

/// <summary>
/// Replaces a file so that a crash or a kill at any moment leaves either the old content or the new, never a
/// torn file: the bytes go to a temp file beside it, are forced to disk, then renamed over it in one step, and the
/// folder is forced to disk after the rename.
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
                FlushFolder(dir);
                return true;
            }
            if (File.Exists(path)) return false;
            try
            {
                // Without overwrite the move refuses an existing target, so two first runs cannot both win.
                File.Move(temp, path, overwrite: false);
                FlushFolder(dir);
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

    /// <summary>
    /// The rename lives in the folder's entry list, which the file's own flush does not cover: until the folder is
    /// on disk too, a power cut can bring the old file back. Windows keeps renames in its journal and has no such call.
    /// </summary>
    private static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            // Some file systems refuse to flush a folder; the file itself is already safe, so that is let be.
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug($"cannot flush the folder {dir}: {e.Message}");
        }
    }

    [DllImport("libc")]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc")]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
