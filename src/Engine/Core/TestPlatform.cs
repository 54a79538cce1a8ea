namespace Schoolyard.Engine;

/// <summary>A platform that opens nothing and remembers what it was asked to open, as the browser would get it.</summary>
public sealed class TestPlatform : IPlatform
{
    public string AppId { get; init; } = "com.example.test";
    public string DeviceId { get; init; } = "test-device";
    public List<string> OpenedUrls { get; } = new();

    /// <summary>The pages local addresses may open; when not given, the running loop's content/pages.</summary>
    public string? PagesFolder { get; init; }

    public bool OpenUrl(string url)
    {
        var pages = PagesFolder ?? (Runtime.Current?.Services.Content?.Root is { } root ? Path.Combine(root, "pages") : null);
        if (UrlOpener.Check(url, pages, out _) is not { } address) return false;
        OpenedUrls.Add(address);
        return true;
    }
}
