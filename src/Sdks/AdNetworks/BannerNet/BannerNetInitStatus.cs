namespace Schoolyard.Sdks.AdNetworks;

/// <summary>What the banner network says once it has started.</summary>
public sealed record BannerNetInitStatus(bool Ready);
