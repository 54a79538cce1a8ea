namespace Schoolyard.Engine;

/// <summary>The size of the window (or the headless host's pretend screen) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}
