namespace Schoolyard.Engine;

/// <summary>The machine the desktop game runs on: its app id, its own device id and the desktop's browser.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly Lazy<string> deviceId;

    /// <param name="deviceIdKey">The settings' key for the device id hash; when empty the app id stands in, so the id is still this app's alone.</param>
    /// <param name="dataDir">Where a random id is kept on machines that have no machine id.</param>
    /// <param name="pagesFolder">The game's own pages, the only local files the browser is given; null for none.</param>
    public DesktopPlatform(string appId, string deviceIdKey, string dataDir, string? pagesFolder = null)
    {
        ArgumentNullException.ThrowIfNull(appId);
        AppId = appId;
        PagesFolder = pagesFolder;
        // Worked out on first use only: most runs never ask, and the fallback writes a file.
        deviceId = new Lazy<string>(() =>
        {
            var key = deviceIdKey;
            if (string.IsNullOrEmpty(key))
            {
                Log.Warning("no device id key in the app settings; keying the device id with the app id instead");
                key = appId;
            }
            return Engine.DeviceId.Compute(key, dataDir);
        });
    }

    public string AppId { get; }
    public string DeviceId => deviceId.Value;
    public string? PagesFolder { get; }
    public bool OpenUrl(string url) => UrlOpener.Open(url, PagesFolder);
}
