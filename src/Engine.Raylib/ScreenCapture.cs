using System.Globalization;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Saves the frame just drawn as a PNG at a full path. raylib's own screenshot call keeps only the file name and
/// writes beside the program, so we read the screen and export the image ourselves.
/// </summary>
internal static class ScreenCapture
{
    public static string PictureName(DateTime localTime) =>
        "schoolyard-" + localTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";

    /// <summary>Call between drawing the frame and ending it, while the picture is still in the back buffer.</summary>
    public static bool Save(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"screenshot not saved: cannot write to {path} ({e.Message})");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        bool saved;
        try { saved = Rl.ExportImage(image, full); }
        finally { Rl.UnloadImage(image); }
        if (saved) Log.Info($"screenshot saved: {full}");
        else Log.Warning($"screenshot not saved: could not write {full}");
        return saved;
    }

    /// <summary>A new file in the folder, named by the time; a second picture in the same second gets a number.</summary>
    public static string NextPicturePath(string folder, DateTime localTime)
    {
        var name = PictureName(localTime);
        var path = Path.Combine(folder, name);
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + $"-{n}.png");
        return path;
    }
}
