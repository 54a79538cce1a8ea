namespace Schoolyard.Engine;

/// <summary>The size of the window (or the headless host's pretend screen) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Asked by the game while it draws a pointer of its own (a brush); the window hides the system one.</summary>
    public bool CursorHidden { get; set; }

    /// <summary>The player's wish for a fullscreen window; the window follows it, and F11 flips it.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>How much larger than laid out the player wants the interface: every canvas scaler's factor is multiplied by it.</summary>
    public float InterfaceScale
    {
        get => interfaceScale;
        set => interfaceScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    private float interfaceScale = 1f;
}
