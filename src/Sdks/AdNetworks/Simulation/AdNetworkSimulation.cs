namespace Schoolyard.Sdks.AdNetworks;

/// <summary>
/// The knobs and the record of the simulated ad networks of the running loop: the app hands its settings to the
/// networks as it starts them, tests hand over their own here.
/// </summary>
public static class AdNetworkSimulation
{
    /// <summary>
    /// Replaces the settings of this loop's networks; a request under way rolls its fill by the new ones, and a
    /// network started later keeps them.
    /// </summary>
    public static void Configure(AdNetworkSettings settings) => AdNetworkHost.Current.Use(settings);

    /// <summary>The settings in force, after range checks.</summary>
    public static AdNetworkSettings Settings => AdNetworkHost.Current.Settings;

    /// <summary>Every full-window ad put on screen in this loop, oldest first.</summary>
    public static IReadOnlyList<AdShowRecord> History => AdNetworkHost.Current.History;

    /// <summary>
    /// Seconds of real time until the network may fill a full-screen request again (the grace at the start of a run,
    /// then its frequency cap); 0 when it may now. Banners are never capped.
    /// </summary>
    public static double FullscreenWait(SimulatedNetwork network) => AdNetworkHost.Current.FullscreenWait(network);

    /// <summary>The full-window ad on screen now, or null.</summary>
    public static AdShowRecord? OnScreen => AdNetworkHost.Current.IsFullscreenBusy ? AdNetworkHost.Current.History[^1] : null;

    /// <summary>The view of the full-window ad on screen (its buttons, its state), for drivers and tests; null when none.</summary>
    public static FullscreenAdView? View => AdNetworkHost.Current.IsFullscreenBusy ? AdNetworkHost.Current.Showing : null;
}
