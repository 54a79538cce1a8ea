namespace Schoolyard.Sdks.AdNetworks;

/// <summary>The cached-interstitial network's state in one running loop, one slot per location.</summary>
internal sealed class CacheNetState
{
    public readonly Dictionary<string, CacheNetSlot> Slots = new(StringComparer.Ordinal);

    public CacheNetSlot Slot(string location)
    {
        if (!Slots.TryGetValue(location, out var slot)) Slots[location] = slot = new CacheNetSlot();
        return slot;
    }
}
