namespace Schoolyard.Engine;

public static class Screen
{
    private static ScreenInfo Info => Runtime.Current?.Screen ?? throw new InvalidOperationException("no running loop");

    public static int Width => Info.Width;
    public static int Height => Info.Height;
}
