namespace Schoolyard.Engine;

public static class Screen
{
    private static ScreenInfo Info => Runtime.Current?.Screen ?? throw new InvalidOperationException("no running loop");

    public static int Width => Info.Width;
    public static int Height => Info.Height;

    /// <summary>Hides the system pointer while true; whoever sets it clears it again when it stops drawing its own.</summary>
    public static bool CursorHidden
    {
        get => Info.CursorHidden;
        set => Info.CursorHidden = value;
    }
}
