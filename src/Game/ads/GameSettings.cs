/*
 * Keeps the ads package's game-side settings in one shared object that the static getters and the
 * instance setters both reach through Instance. The first access asks AdsResources to load the
 * asset by name; when that gives null, an object built from the default constants takes its place.
 * A setter compares the new value with the shared one, returns if they match, and otherwise
 * changes it in memory only. The interface animation switch differs: it lives in the preference
 * store, so it does not depend on which settings object is current. VideoAds reads the test-build
 * switch when it starts the video network.
 */
namespace AdsPackage;

/// <summary>
/// The ads package's game-side values: scene names, time scales, interface sounds, the test-build switch and the
/// interface animation. Only the test-build switch is read while the game runs; the rest keep their defaults.
/// </summary>
public sealed class GameSettings : SettingsAsset
{
    /// <summary>
    /// AdsResources.Load looks the asset up by this name and also checks its type, so an asset of
    /// another type under the same name is refused with a warning and the defaults are used.
    /// </summary>
    private const string SettingsAssetName = "Game Settings";

    // Where the editor would create the asset; the running game only needs the name.
    private const string SettingsPath = "Ads Package/Resources";
    private const string SettingsAssetExtension = ".asset";

    /// <summary>
    /// These constants feed the field initialisers below, so a plain new GameSettings() already has
    /// its scene names and time scales without any asset; only the sound clips start as null.
    /// </summary>
    private const string mainMenuDefaultSceneName = "MainMenu";
    private const string levelSelectionDefaultSceneName = "LevelSelection";
    private const string garageDefaultSceneName = "Garage";
    private const string gamePlayDefaultSceneName = "GamePlay";
    private const string gameCompleteDefaultSceneName = "GameComplete";
    private const string loadingDefaultSceneName = "Loading";
    private const string startUpLoadingDefaultSceneName = "StartupLoading";
    private const float resumedDefaultTimeScale = 1.0f;

    // Deliberately not 0.
    private const float pausedDefaultTimeScale = 0.01f;

    private const string ShowUiAnimationKey = "SHOW_UI_ANIMATION_ADS_PACKAGE";

    /// <summary>
    /// Static, so it is kept across scene changes and shared by all callers. It may still refer to
    /// an object that is no longer alive, which is why code here reads it through Instance and not
    /// directly.
    /// </summary>
    private static GameSettings? instance;

    public string mainMenuSceneName = mainMenuDefaultSceneName;
    public string loadingSceneName = loadingDefaultSceneName;
    public string levelSelectionSceneName = levelSelectionDefaultSceneName;
    public string garageSceneName = garageDefaultSceneName;
    public string gamePlaySceneName = gamePlayDefaultSceneName;
    public string startupLoadingSceneName = startUpLoadingDefaultSceneName;
    public string gameCompleteSceneName = gameCompleteDefaultSceneName;
    public float pausedTimeScale = pausedDefaultTimeScale;
    public float resumedTimeScale = resumedDefaultTimeScale;
    /// <summary>
    /// The four clips have no built-in default. Each stays null until the asset or a setter
    /// supplies one, and the getters hand that null on, so a caller must be ready for it.
    /// </summary>
    public AudioClip? buttonClickSound;
    public AudioClip? coinsCountingSound;
    public AudioClip? successfulEventSound;
    public AudioClip? unsuccessfulEventSound;
    /// <summary>
    /// Off by default. VideoAds passes it to the network in its OnStart, so a change made after
    /// that reaches the network only when another VideoAds starts.
    /// </summary>
    public bool isTestBuild;
    public int uiAnimationDistanceValue = 300;
    public float uiAnimationDurationValue = 0.2f;

    /// <summary>Kept in the preference store, not in the asset, so it lasts across runs; a missing key reads as off.</summary>
    [NotInScene]
    public bool showUIAnimation
    {
        // Only a stored 1 means on; 0, 2 or any other number reads as off.
        get => Prefs.GetInt(ShowUiAnimationKey, 0) == 1;
        set => Prefs.SetInt(ShowUiAnimationKey, value ? 1 : 0);
    }

    /// <summary>The asset from the resources, loaded on first use; the defaults, in memory only, when there is none.</summary>
    private static GameSettings Instance
    {
        get
        {
            // The result is assigned even when it is null. That clears a reference to a dead
            // object, so the next line can put fresh defaults in its place; values set earlier on
            // the dead object are lost with it.
            if (!instance.IsAlive()) instance = AdsResources.Load<GameSettings>(SettingsAssetName);
            instance ??= new GameSettings();
            return instance;
        }
    }

    /// <summary>
    /// The getters fetch Instance on each call and keep no copy, so they follow a reloaded asset.
    /// Whichever is called first pays for the load and may log its warning.
    /// </summary>
    public static string getMainMenuSceneName() => Instance.mainMenuSceneName;
    public static string getLevelSelectionSceneName() => Instance.levelSelectionSceneName;
    public static string getGarageSceneName() => Instance.garageSceneName;
    public static string getLoadingSceneName() => Instance.loadingSceneName;
    public static string getStartupLoadingSceneName() => Instance.startupLoadingSceneName;
    public static string getGamePlaySceneName() => Instance.gamePlaySceneName;
    public static string getGameCompleteSceneName() => Instance.gameCompleteSceneName;
    public static float getResumedTimeScale() => Instance.resumedTimeScale;
    public static float getPausedTimeScale() => Instance.pausedTimeScale;
    public static AudioClip? getButtonClickSound() => Instance.buttonClickSound;
    public static AudioClip? getCoinsCountingSound() => Instance.coinsCountingSound;
    public static AudioClip? getSuccessfulEventSound() => Instance.successfulEventSound;
    public static AudioClip? getUnSuccessfulEventSound() => Instance.unsuccessfulEventSound;
    public static bool getIsTestBuild() => Instance.isTestBuild;
    /// <summary>
    /// The value comes from the preference store, but the property belongs to an instance, so this
    /// call can still trigger the asset load.
    /// </summary>
    public static bool getIsShowUiAnimation() => Instance.showUIAnimation;
    public static int getUiAnimationDistance() => Instance.uiAnimationDistanceValue;
    public static float getUIAnimationDuration() => Instance.uiAnimationDurationValue;

    // The setters write the shared instance whichever asset object they are called on, and only on a change.
    public void SetMainMenuSceneName(string id)
    {
        // The comparison is ordinal, so "garage" and "Garage" count as different names. It also
        // accepts null on either side, and a null id is stored like any other value.
        if (string.Equals(Instance.mainMenuSceneName, id, StringComparison.Ordinal)) return;
        Instance.mainMenuSceneName = id;
        DirtyEditor();
    }

    public void SetLevelSelectionSceneName(string id)
    {
        if (string.Equals(Instance.levelSelectionSceneName, id, StringComparison.Ordinal)) return;
        Instance.levelSelectionSceneName = id;
        DirtyEditor();
    }

    public void SetGarageSceneName(string id)
    {
        if (string.Equals(Instance.garageSceneName, id, StringComparison.Ordinal)) return;
        Instance.garageSceneName = id;
        DirtyEditor();
    }

    public void SetLoadingSceneName(string id)
    {
        if (string.Equals(Instance.loadingSceneName, id, StringComparison.Ordinal)) return;
        Instance.loadingSceneName = id;
        DirtyEditor();
    }

    public void SetStartupLoadingSceneName(string id)
    {
        if (string.Equals(Instance.startupLoadingSceneName, id, StringComparison.Ordinal)) return;
        Instance.startupLoadingSceneName = id;
        DirtyEditor();
    }

    public void SetGamePlaySceneName(string id)
    {
        if (string.Equals(Instance.gamePlaySceneName, id, StringComparison.Ordinal)) return;
        Instance.gamePlaySceneName = id;
        DirtyEditor();
    }

    public void SetGameCompleteSceneName(string id)
    {
        if (string.Equals(Instance.gameCompleteSceneName, id, StringComparison.Ordinal)) return;
        Instance.gameCompleteSceneName = id;
        DirtyEditor();
    }

    public void SetResumedTimeScale(float timeScale)
    {
        // Equals is used instead of == because it treats NaN as equal to NaN, so setting NaN twice
        // writes once. No range is applied: zero and negative scales are stored as given.
        if (Instance.resumedTimeScale.Equals(timeScale)) return;
        Instance.resumedTimeScale = timeScale;
        DirtyEditor();
    }

    public void SetPausedTimeScale(float timeScale)
    {
        if (Instance.pausedTimeScale.Equals(timeScale)) return;
        Instance.pausedTimeScale = timeScale;
        DirtyEditor();
    }

    public void SetButtonClickSound(AudioClip? buttonClickSound)
    {
        // Compares identity, ignoring any equality the clip type may define. The parameter hides
        // the field of the same name, so the Instance qualifier is what makes this reach the
        // shared value.
        if (ReferenceEquals(Instance.buttonClickSound, buttonClickSound)) return;
        Instance.buttonClickSound = buttonClickSound;
        DirtyEditor();
    }

    public void SetCoinsCountingSound(AudioClip? coinsCountingSound)
    {
        if (ReferenceEquals(Instance.coinsCountingSound, coinsCountingSound)) return;
        Instance.coinsCountingSound = coinsCountingSound;
        DirtyEditor();
    }

    public void SetSuccessfulEventSound(AudioClip? eventSound)
    {
        if (ReferenceEquals(Instance.successfulEventSound, eventSound)) return;
        Instance.successfulEventSound = eventSound;
        DirtyEditor();
    }

    public void SetUnSuccessfulEventSound(AudioClip? eventSound)
    {
        if (ReferenceEquals(Instance.unsuccessfulEventSound, eventSound)) return;
        Instance.unsuccessfulEventSound = eventSound;
        DirtyEditor();
    }

    public void SetIsTestBuild(bool isTestBuild)
    {
        if (Instance.isTestBuild == isTestBuild) return;
        Instance.isTestBuild = isTestBuild;
        DirtyEditor();
    }

    public void SetIsShowUiAnimation(bool isShowAnimation)
    {
        // Compares with the stored preference. With no key yet the switch reads as off, so setting
        // it to false returns here and creates no key.
        if (Instance.showUIAnimation == isShowAnimation) return;
        Instance.showUIAnimation = isShowAnimation;
        DirtyEditor();
    }

    public void SetUiAnimationDistance(int uiAnimationDistance)
    {
        if (Instance.uiAnimationDistanceValue == uiAnimationDistance) return;
        Instance.uiAnimationDistanceValue = uiAnimationDistance;
        DirtyEditor();
    }

    public void SetUiAnimationDuration(float uiAnimationDuration)
    {
        if (Instance.uiAnimationDurationValue.Equals(uiAnimationDuration)) return;
        Instance.uiAnimationDurationValue = uiAnimationDuration;
        DirtyEditor();
    }

    /// <summary>Would mark the asset as changed in an editor; the running game saves no asset.</summary>
    private static void DirtyEditor()
    {
    }
}
