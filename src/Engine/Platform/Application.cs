namespace Schoolyard.Engine;

/// <summary>The app's identity and the desktop's URL opener, for the running game.</summary>
public static class Application
{
    private static IPlatform Platform => Runtime.Current?.Platform ?? throw new InvalidOperationException("no running loop");

    public static string Identifier => Platform.AppId;
    public static string DeviceUniqueIdentifier => Platform.DeviceId;
    public static bool OpenURL(string url) => Platform.OpenUrl(url);
}
