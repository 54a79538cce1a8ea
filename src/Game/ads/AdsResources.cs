using System.Runtime.CompilerServices;
using Schoolyard.Sdks.AdNetworks;

namespace AdsPackage;

/// <summary>Loads the ads package's settings assets by name, saying in the log why the defaults are used when they are.</summary>
internal static class AdsResources
{
    private static readonly ConditionalWeakTable<Runtime, AdNetworkSettings> networks = new();

    /// <summary>
    /// The "Ad Networks" settings every adapter starts its network with, read once per game loop: a new loop (a new
    /// test) reads the file afresh, as a fresh launch would.
    /// </summary>
    public static AdNetworkSettings NetworkSettings() =>
        Runtime.Current is { } loop
            ? networks.GetValue(loop, _ => Load<AdNetworkSettings>(AdNetworkSettings.AssetName) ?? new AdNetworkSettings())
            : new AdNetworkSettings();

    public static T? Load<T>(string name) where T : SettingsAsset
    {
        if (Runtime.Current?.Services.Content is not { } content) return null;
        if (!File.Exists(content.ResourcePath(name)))
        {
            Log.Warning($"settings '{name}' not found in {content.Display(content.ResourcePath(name))}; using the built-in defaults");
            return null;
        }
        // A broken file has already been reported by the loader, with the place named.
        var asset = Resources.Load(name);
        if (asset is null) return null;
        if (asset is T typed) return typed;
        Log.Warning($"settings '{name}' is a {asset.GetType().Name}, not {typeof(T).Name}; using the built-in defaults");
        return null;
    }
}
