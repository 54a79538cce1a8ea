using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Schoolyard.Engine.Raylib;

/// <summary>Finds a sans-serif TrueType face on this machine: fontconfig on Linux, the usual files elsewhere.</summary>
internal static class SystemFonts
{
    private static readonly TimeSpan FcMatchTimeout = TimeSpan.FromSeconds(3);

    public static string? Find(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return FirstExisting(bold
                ? [Path.Combine(fonts, "segoeuib.ttf"), Path.Combine(fonts, "arialbd.ttf")]
                : [Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "arial.ttf")]);
        }
        if (OperatingSystem.IsMacOS())
        {
            return FirstExisting(bold
                ? ["/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf"]
                : ["/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf"]);
        }
        var pattern = bold ? "sans-serif:bold" : "sans-serif";
        // Asked of the library in this process where it can be: starting fc-match costs the launch a child process
        // and the code that runs one, twice, beside the window's opening.
        if (Fontconfig.Match(pattern) is not { } known) return FcMatch(pattern);
        return known.Length > 0 && File.Exists(known) ? known : null;
    }

    private static string? FirstExisting(IEnumerable<string> paths) => paths.FirstOrDefault(File.Exists);

    private static string? FcMatch(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(FcMatchTimeout))
            {
                process.Kill();
                Log.Debug($"fc-match {pattern} did not answer in time");
                return null;
            }
            var path = output.Result.Trim();
            return process.ExitCode == 0 && path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Debug($"fc-match not usable: {e.Message}");
            return null;
        }
    }
}

/// <summary>fontconfig's own answer to a pattern, as fc-match gives it, read through the library.</summary>
internal static unsafe class Fontconfig
{
    private const string Library = "libfontconfig.so.1";
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;

    private static readonly object Gate = new();
    private static IntPtr config;
    private static bool unusable;

    /// <summary>The file of the face that best matches the pattern; "" when none does; null when the library cannot be used.</summary>
    public static string? Match(string pattern)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        lock (Gate)
        {
            if (unusable) return null;
            try
            {
                // Loading the configuration and its font cache is what costs: once for both faces, and kept
                // (its cache is mapped, not copied) rather than loaded again for the next.
                if (config == IntPtr.Zero) config = FcInitLoadConfigAndFonts();
                if (config == IntPtr.Zero)
                {
                    unusable = true;
                    return null;
                }
                return MatchIn(config, pattern);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                unusable = true;
                Log.Debug($"fontconfig not usable in process: {e.Message}");
                return null;
            }
        }
    }

    private static string MatchIn(IntPtr config, string pattern)
    {
        var wanted = FcNameParse(pattern);
        if (wanted == IntPtr.Zero) return "";
        try
        {
            // What fc-match does: the configuration's rules, then the defaults, then the best face.
            FcConfigSubstitute(config, wanted, MatchPattern);
            FcDefaultSubstitute(wanted);
            var found = FcFontMatch(config, wanted, out _);
            if (found == IntPtr.Zero) return "";
            try
            {
                return FcPatternGetString(found, "file", 0, out var file) == ResultMatch && file != null
                    ? Marshal.PtrToStringUTF8((IntPtr)file) ?? ""
                    : "";
            }
            finally
            {
                FcPatternDestroy(found);
            }
        }
        finally
        {
            FcPatternDestroy(wanted);
        }
    }

    [DllImport(Library)]
    private static extern IntPtr FcInitLoadConfigAndFonts();

    [DllImport(Library)]
    private static extern IntPtr FcNameParse([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(Library)]
    private static extern int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);

    [DllImport(Library)]
    private static extern void FcDefaultSubstitute(IntPtr pattern);

    [DllImport(Library)]
    private static extern IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);

    [DllImport(Library)]
    private static extern int FcPatternGetString(IntPtr pattern, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int n, out byte* value);

    [DllImport(Library)]
    private static extern void FcPatternDestroy(IntPtr pattern);
}
