namespace Schoolyard.Sdks.AdNetworks;

/// <summary>Options of one video show: the callback that hears, once, how the video ended.</summary>
public sealed class VideoNetShowOptions
{
    public Action<VideoNetResult>? resultCallback { get; set; }
}
