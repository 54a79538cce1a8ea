namespace Schoolyard.Sdks.AdNetworks;

/// <summary>How a video shown with a result callback ended.</summary>
public enum VideoNetResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
