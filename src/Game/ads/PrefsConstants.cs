namespace Schoolyard.Game;

/// <summary>The ads package's own preference key.</summary>
public static class PrefsConstants
{
    /// <summary>1 when the player has removed the ads.</summary>
    public const string ADS_REMOVED = "AdsRemoved";
}
