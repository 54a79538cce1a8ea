namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. raylib's window call takes the whole process down when there is no
/// display, so the program asks this first and leaves with a message instead.
/// </summary>
public static class DisplayCheck
{
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
