namespace Schoolyard.Sdks.AdNetworks;

/// <summary>The video network's state in one running loop: one video is fetched ahead and waits to be shown.</summary>
internal sealed class VideoNetState
{
    public bool Initialized;
    public string GameId = "";
    public bool TestMode;
    public bool Loading;
    public bool Ready;
    public bool Showing;
}
