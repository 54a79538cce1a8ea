using Schoolyard.Engine;
using Schoolyard.Game;

namespace Schoolyard.Report;

/// <summary>
/// Writes the chart of the local analytics to the file the player named. The bytes go to a temp file beside it and
/// are renamed over it, so a full disk leaves the old file (or none), never half a picture.
/// </summary>
public static class AnalyticsReport
{
    /// <summary>The outcome: the full path written, or the reason it was not (for the player, one line).</summary>
    public sealed record Result(string? Written, string? Problem);

    public static Result Write(string analyticsFile, string outputPath)
    {
        string full;
        try { full = Path.GetFullPath(outputPath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new Result(null, $"the report path \"{outputPath}\" is not a usable file name ({e.Message})");
        }
        // A link is followed, as opening the path would: the rename below must replace the file it names, not the link.
        if (FileKind.Of(full).Kind == FileKindName.Link)
        {
            try { full = File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full; }
            catch (IOException e) { return new Result(null, $"the report path {full} is a link that cannot be followed ({e.Message})"); }
        }
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
            return new Result(null, $"the folder for the report does not exist: {dir}");
        var kind = FileKind.Of(full).Kind;
        if (kind == FileKindName.Directory) return new Result(null, $"the report path is a folder, not a file: {full}");

        var summary = AnalyticsLog.Read(analyticsFile, GameConstants.TotalLevels);
        var png = ReportChart.Png(FunnelData.From(summary));
        try
        {
            // A device or a pipe the player named (/dev/stdout) is written into; renaming over it would replace it.
            if (kind is not (FileKindName.Missing or FileKindName.Regular))
            {
                using var device = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                device.Write(png);
                device.Flush();
                return new Result(full, null);
            }
            return WriteReplacing(full, dir, png);
        }
        catch (UnauthorizedAccessException)
        {
            return new Result(null, $"the report could not be written to {full}: there is no permission to write there");
        }
        catch (IOException e)
        {
            return new Result(null, $"the report could not be written to {full}: {e.Message}");
        }
    }

    private static Result WriteReplacing(string full, string dir, byte[] png)
    {
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.tmp-{Guid.NewGuid():N}");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(png);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            return new Result(full, null);
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"report: cannot remove {temp} ({e.Message})"); }
        }
    }
}
