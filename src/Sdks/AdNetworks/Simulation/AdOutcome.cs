namespace Schoolyard.Sdks.AdNetworks;

/// <summary>How a full-window ad left the screen.</summary>
internal enum AdOutcome
{
    Closed,
    Finished,
    Skipped,
}
