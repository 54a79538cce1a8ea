namespace Schoolyard.Engine;

/// <summary>A platform that opens nothing and remembers what it was asked to open.</summary>
public sealed class TestPlatform : IPlatform
{
    public string AppId { get; init; } = "com.example.test";
    public string DeviceId { get; init; } = "test-device";
    public List<string> OpenedUrls { get; } = new();

    public bool OpenUrl(string url)
    {
        if (!UrlOpener.IsAllowed(url)) return false;
        OpenedUrls.Add(url);
        return true;
    }
}
