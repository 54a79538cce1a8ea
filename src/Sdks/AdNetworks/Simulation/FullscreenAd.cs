namespace Schoolyard.Sdks.AdNetworks;

/// <summary>What a network asks the full-window view to show, and whom to tell when it goes.</summary>
internal sealed record FullscreenAd(
    SimulatedNetwork Network,
    string NetworkLabel,
    HouseAd Game,
    bool IsVideo,
    bool Skippable,
    bool Rewarded,
    bool CanCloseEarly,
    bool TestMode,
    Action<AdOutcome> Ended);
