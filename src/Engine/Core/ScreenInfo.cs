namespace Schoolyard.Engine;

/// <summary>The size of the window (or the headless host's pretend screen) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Asked by the game while it draws a pointer of its own (a brush); the window hides the system one.</summary>
    public bool CursorHidden { get; set; }
}
