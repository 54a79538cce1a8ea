namespace Schoolyard.Sdks.AdNetworks;

/// <summary>
/// One full-window ad a simulated network put on screen: which network, which placement or location, whether it
/// could be skipped and reports a result, and when (seconds of real time since the loop started).
/// </summary>
public sealed record AdShowRecord(SimulatedNetwork Network, string Placement, bool IsVideo, bool Skippable, bool ReportsResult,
    double ShownAt, string Game);
