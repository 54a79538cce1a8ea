namespace AdsPackage;

/// <summary>The identifiers the game is registered under with the ad networks, and the ads package's version text.</summary>
public sealed class AdsSettings : SettingsAsset
{
    private const string SettingsAssetName = "Ads Settings";

    // Where the editor would create the asset; the running game only needs the name.
    private const string SettingsPath = "Ads Package/Resources";
    private const string SettingsAssetExtension = ".asset";

    private const string VideoAppIdLabel = "VIDEO_NETWORK_GAME_ID";
    private const string BannerIdLabel = "PRIMARY_NETWORK_BANNER_UNIT_ID";
    private const string InsterstitialIdLabel = "PRIMARY_NETWORK_INTERSTITIAL_UNIT_ID";
    private const string ExtraAppIdLabel = "EXTRA_NETWORK_APP_ID";
    private const string ExtraZoneIdLabel = "EXTRA_NETWORK_ZONE_ID";

    private static AdsSettings? instance;

    public string adsPackageVersionName = "Version 1.09 beta 1";
    public string videoAppId = VideoAppIdLabel;
    public string BannerId = BannerIdLabel;
    public string InsterstitialId = InsterstitialIdLabel;
    public string extraAppId = ExtraAppIdLabel;
    public string extraZoneId = ExtraZoneIdLabel;

    /// <summary>The asset from the resources, loaded on first use; the defaults, in memory only, when there is none.</summary>
    private static AdsSettings Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = AdsResources.Load<AdsSettings>(SettingsAssetName);
            instance ??= new AdsSettings();
            return instance;
        }
    }

    public static string getVideoAppId() => Instance.videoAppId;
    public static string getBannerId() => Instance.BannerId;
    public static string getInsterstitialId() => Instance.InsterstitialId;
    public static string getExtraAppId() => Instance.extraAppId;
    public static string getExtraZoneId() => Instance.extraZoneId;

    public string getAdPackageVersion() => Instance.adsPackageVersionName;

    // The setters write the shared instance whichever asset object they are called on.
    public void SetVideoAppId(string id)
    {
        if (string.Equals(Instance.videoAppId, id, StringComparison.Ordinal)) return;
        Instance.videoAppId = id;
        DirtyEditor();
    }

    public void SetBannerId(string id)
    {
        if (string.Equals(Instance.BannerId, id, StringComparison.Ordinal)) return;
        Instance.BannerId = id;
        DirtyEditor();
    }

    public void SetInsterstitialId(string id)
    {
        if (string.Equals(Instance.InsterstitialId, id, StringComparison.Ordinal)) return;
        Instance.InsterstitialId = id;
        DirtyEditor();
    }

    public void SetExtraAppId(string id)
    {
        if (string.Equals(Instance.extraAppId, id, StringComparison.Ordinal)) return;
        Instance.extraAppId = id;
        DirtyEditor();
    }

    public void SetExtraZoneId(string id)
    {
        if (string.Equals(Instance.extraZoneId, id, StringComparison.Ordinal)) return;
        Instance.extraZoneId = id;
        DirtyEditor();
    }

    /// <summary>Would mark the asset as changed in an editor; the running game saves no asset.</summary>
    private static void DirtyEditor()
    {
    }
}
