using System.Diagnostics;

namespace Schoolyard.Engine;

/// <summary>Opens an address in the desktop's browser without a shell, so the address can never become a command.</summary>
public static class UrlOpener
{
    private static readonly string[] LocalPageExtensions = [".html", ".htm", ".txt"];

    /// <summary>Only web pages, and local files that are pages, not programs.</summary>
    public static bool IsAllowed(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeFile) return false;
        var ext = Path.GetExtension(uri.LocalPath).ToLowerInvariant();
        return LocalPageExtensions.Contains(ext) && File.Exists(uri.LocalPath);
    }

    public static bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"refused to open '{url}': only http, https and local page addresses are opened");
            return false;
        }
        var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32.exe") { ArgumentList = { "url.dll,FileProtocolHandler", url } }
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") { ArgumentList = { url } }
            : new ProcessStartInfo("xdg-open") { ArgumentList = { url } };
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
            Log.Warning($"could not open {url}: {e.Message}");
            return false;
        }
    }
}
