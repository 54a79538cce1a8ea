using System.Diagnostics;

namespace Schoolyard.Engine;

/// <summary>
/// Opens an address in the desktop's browser without a shell, so the address can never become a command. Only web
/// pages are opened, and local files only when they are the game's own pages: the file, with every link on its
/// way resolved, must be a page inside the pages folder (itself resolved). The browser gets the address as checked.
/// </summary>
public static class UrlOpener
{
    private static readonly string[] LocalPageExtensions = [".html", ".htm", ".txt"];
    private const int MaxLinks = 40;

    /// <summary>The address to hand to the browser, normalised; null when it is refused, with the reason.</summary>
    /// <param name="pagesFolder">The game's own pages; null when local files are never opened.</param>
    public static string? Check(string url, string? pagesFolder, out string refusal)
    {
        refusal = "";
        // The parser would quietly trim spaces and drop line breaks; an address that needs that is not ours.
        if (url.Length == 0 || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
            return Refuse(out refusal, "it is empty or holds spaces or control characters");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return Refuse(out refusal, "it is not a whole address");
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return uri.AbsoluteUri;
        if (uri.Scheme != Uri.UriSchemeFile || uri.IsUnc)
            return Refuse(out refusal, "only http and https addresses and the game's own pages are opened");

        var pages = pagesFolder is null ? null : RealPath(pagesFolder);
        var file = RealPath(uri.LocalPath);
        if (pages is null || file is null || !file.StartsWith(pages + Path.DirectorySeparatorChar, PathComparison))
            return Refuse(out refusal, "it is not one of the game's own pages");
        if (!LocalPageExtensions.Contains(Path.GetExtension(file).ToLowerInvariant()))
            return Refuse(out refusal, "only pages are opened, not programs or other files");
        if (FileKind.Of(file).Kind != FileKindName.Regular)
            return Refuse(out refusal, "there is no such page");
        return new Uri(file).AbsoluteUri;
    }

    public static bool IsAllowed(string url, string? pagesFolder) => Check(url, pagesFolder, out _) is not null;

    public static bool Open(string url, string? pagesFolder)
    {
        if (Check(url, pagesFolder, out var refusal) is not { } address)
        {
            Log.Warning($"refused to open '{Printable(url)}': {refusal}");
            return false;
        }
        var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32.exe") { ArgumentList = { "url.dll,FileProtocolHandler", address } }
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") { ArgumentList = { address } }
            : new ProcessStartInfo("xdg-open") { ArgumentList = { address } };
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        try
        {
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"could not open {address}: {e.Message}");
            return false;
        }
    }

    private static string? Refuse(out string refusal, string why)
    {
        refusal = why;
        return null;
    }

    /// <summary>The address as the log shows it: a line break in it must not start a line of its own.</summary>
    private static string Printable(string url) =>
        string.Concat(url.Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()));

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The path with every link along it followed, as the system would open it; null for a loop of links.</summary>
    internal static string? RealPath(string path) => RealPath(path, 0);

    private static string? RealPath(string path, int links)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            if (new FileInfo(next).LinkTarget is { } target)
            {
                if (++links > MaxLinks) return null;
                // A relative target is relative to the folder that holds the link.
                var resolved = RealPath(Path.GetFullPath(target, current), links);
                if (resolved is null) return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }
}
