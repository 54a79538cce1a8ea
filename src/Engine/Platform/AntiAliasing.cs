using System.Text;

namespace Schoolyard.Engine;

/// <summary>
/// Whether the window asks for multisampled edges. Auto leaves the choice to the window, which turns it off
/// where the GPU is emulated in software and it would cost several cores.
/// </summary>
public enum AntiAliasing
{
    Auto,
    Off,
    On,
}

public static class AntiAliasingSetting
{
    /// <summary>Overrides the player's choice for one run: "on", "off" or "auto".</summary>
    public const string OverrideVariable = "SCHOOLYARD_ANTIALIAS";

    /// <summary>The override's value, or null when it is unset or not one of the three words.</summary>
    public static AntiAliasing? FromEnvironment() =>
        Parse(Environment.GetEnvironmentVariable(OverrideVariable));

    public static AntiAliasing? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "on" => AntiAliasing.On,
        "off" => AntiAliasing.Off,
        "auto" => AntiAliasing.Auto,
        _ => null,
    };
}

/// <summary>
/// Tells a GL renderer emulated on the CPU from a real GPU. Multisampling must be asked for before the window (and
/// so the renderer) exists, so the answer comes from what the environment forces, or else from the renderer seen
/// at the last run in the same display setting.
/// </summary>
public static class SoftwareRenderer
{
    private static readonly string[] Names = ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "software renderer", "microsoft basic render", "swrast", "lavapipe"];

    /// <summary>Whether a GL_RENDERER string names a software rasteriser.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && Names.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// What the environment says for certain, or null: Mesa told to render in software, or (on Linux) an X or
    /// Wayland display with no GPU device to draw with.
    /// </summary>
    public static bool? FromEnvironment() =>
        FromEnvironment(Environment.GetEnvironmentVariable, UserDirs.CurrentOs(), LinuxHasRenderDevice);

    internal static bool? FromEnvironment(Func<string, string?> env, HostOs os, Func<bool> hasRenderDevice)
    {
        if (IsTrue(env("LIBGL_ALWAYS_SOFTWARE"))) return true;
        if (env("GALLIUM_DRIVER") is { } gallium && IsSoftware(gallium)) return true;
        if (env("MESA_LOADER_DRIVER_OVERRIDE") is { } loader && IsSoftware(loader)) return true;
        if (os == HostOs.Linux && !hasRenderDevice()) return true;
        return null;
    }

    private static bool IsTrue(string? v) => v?.Trim() is "1" or "true" or "TRUE" or "yes";

    /// <summary>A GPU a Linux program can draw with shows up as a DRM render node.</summary>
    public static bool LinuxHasRenderDevice()
    {
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    /// <summary>
    /// The setting the renderer depends on beyond the machine: which display, and the GL overrides. A renderer
    /// remembered under another setting (a virtual display, a remote session) says nothing about this one.
    /// </summary>
    public static string DisplaySetting(Func<string, string?> env)
    {
        // The kind of display, not its number: a virtual display takes a new number at each start.
        var x = env("DISPLAY");
        var kind = env("WAYLAND_DISPLAY") is { Length: > 0 } ? "wayland"
            : x is { Length: > 0 } ? (x.StartsWith(':') || x.StartsWith("unix:", StringComparison.Ordinal) ? "x11" : "x11-remote")
            : env("SESSIONNAME") is { Length: > 0 } session && session.StartsWith("RDP", StringComparison.OrdinalIgnoreCase) ? "remote-desktop"
            : "local";
        var s = new StringBuilder(kind);
        foreach (var name in (string[])["LIBGL_ALWAYS_SOFTWARE", "GALLIUM_DRIVER", "MESA_LOADER_DRIVER_OVERRIDE", "__GLX_VENDOR_LIBRARY_NAME"])
            if (env(name) is { Length: > 0 } value) s.Append(';').Append(name).Append('=').Append(value);
        return s.ToString();
    }

    /// <summary>Whether Auto means multisampling here, and why, for the log.</summary>
    public static (bool On, string Reason) DecideAuto(bool? environment, string? remembered)
    {
        if (environment == true) return (false, "the environment forces software GL");
        if (remembered is not null)
            return IsSoftware(remembered)
                ? (false, $"the renderer last seen here is a software one ({remembered})")
                : (true, $"the renderer last seen here is a GPU ({remembered})");
        return (true, "no sign of software GL");
    }
}

/// <summary>
/// A small file in the config folder remembering the GL renderer seen under a display setting, so the next start
/// can choose multisampling before its window opens. A missing or unreadable file is simply no memory.
/// </summary>
public sealed class RendererMemory(string path)
{
    public const string FileName = "gl-renderer.txt";

    public string Path { get; } = path;

    /// <summary>The renderer seen last time under this display setting, or null.</summary>
    public string? Recall(string displaySetting)
    {
        try
        {
            if (!File.Exists(Path)) return null;
            var lines = File.ReadAllLines(Path);
            return lines.Length >= 2 && lines[0] == displaySetting && lines[1].Trim().Length > 0 ? lines[1].Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"renderer memory {Path} not read: {e.Message}");
            return null;
        }
    }

    /// <summary>Remembers the renderer; writes only when it differs from what is there. Failing to write costs nothing but the memory.</summary>
    public void Remember(string displaySetting, string renderer)
    {
        var clean = renderer.ReplaceLineEndings(" ").Trim();
        if (clean.Length == 0 || Recall(displaySetting) == clean) return;
        try { AtomicFile.Write(Path, Encoding.UTF8.GetBytes(displaySetting + "\n" + clean + "\n")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"renderer memory {Path} not written: {e.Message}");
        }
    }
}
