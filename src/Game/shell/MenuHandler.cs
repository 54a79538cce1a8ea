using System.Collections;
using AdsPackage;

namespace Schoolyard.Game;

/// <summary>The main menu: music, level selection, the settings switches and the three outside-page dialogs.</summary>
public sealed class MenuHandler : Component
{
    public static MenuHandler? Instance;

    public SceneObject RateUsPanel = null!;
    public SceneObject MoreGamesPanel = null!;
    public SceneObject PrivacyPanel = null!;
    public SceneObject SettingPanel = null!;
    public SceneObject LevelPanel = null!;
    public SceneObject LoadingPanel = null!;
    public TextLabel SoundTxt = null!;
    public TextLabel MusicTxt = null!;
    public SceneObject[] LevelBtns = [];
    public SceneObject[] LevelLocks = [];
    public SceneObject[] LevelGlows = [];

    /// <summary>The face of a switch that is on, and of one that is off: the label alone is easy to miss.</summary>
    public Color SwitchOnColor = new(47 / 255f, 191 / 255f, 113 / 255f);
    public Color SwitchOffColor = new(138 / 255f, 153 / 255f, 168 / 255f);

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart()
    {
        GameTime.TimeScale = 1f;
        // The switch labels show the saved switches from the start, not whatever the scene was laid out with.
        ShowSwitch(SoundTxt, Prefs.GetInt(GameConstants.Sound, 1) == 1);
        ShowSwitch(MusicTxt, Prefs.GetInt(GameConstants.Music, 1) == 1);
        if (SoundManager.Instance.IsAlive() && Prefs.GetInt(GameConstants.Music, 1) == 1)
            SoundManager.Instance.PlayMusic(SoundManager.Instance.MainMusic);
        if (LevelLaunch.Take() is { } level) LeveBtnClick(level);
    }

    public void Play()
    {
        Report(PluginHandler.GameEvent.PlayBtn);
        LevelSelection();
    }

    public void LevelSelection()
    {
        LevelPanel.SetActive(true);
        foreach (var l in LevelLocks) l.SetActive(true);
        foreach (var b in LevelBtns) SetInteractable(b, false);
        foreach (var g in LevelGlows) g.SetActive(false);
        // Buttons past the arrays' ends are not touched, whatever the unlock count says.
        for (var i = 0; i < Prefs.GetInt(GameConstants.LevelsUnlocked); i++)
        {
            if (i >= LevelLocks.Length || i >= LevelBtns.Length) break;
            LevelLocks[i].SetActive(false);
            SetInteractable(LevelBtns[i], true);
        }
    }

    private static void SetInteractable(SceneObject obj, bool value)
    {
        if (obj.GetComponent<Button>() is { } b) b.Interactable = value;
    }

    public void LeveBtnClick(int level)
    {
        LevelReport.Post(PluginHandler.GameEvent.LevelSelect, level + 1);
        Prefs.SetInt(GameConstants.CurrentLevel, level);
        LoadingPanel.SetActive(true);
        if (SoundManager.Instance.IsAlive()) SoundManager.Instance.MainSource.Stop();
        if (AdsHandler.Instance.IsAlive()) AdsHandler.Instance.showLoadingAd();
        // The level's objects are built on a worker during the second the loading panel shows.
        SceneManager.PrepareScene(GameConstants.Gameplay);
        StartRoutine(DelayedLoadScene(GameConstants.Gameplay));
    }

    public void RateUsClick()
    {
        Report(PluginHandler.GameEvent.RateUsBtn);
        RateUsPanel.SetActive(true);
    }

    public void RateUsYesClick()
    {
        Report(PluginHandler.GameEvent.RateUsYesBtn);
        Open(MenuLinks.Load().RatePrefix + Application.Identifier);
        RateUsPanel.SetActive(false);
    }

    public void RateUsNoClick()
    {
        Report(PluginHandler.GameEvent.RateUSNoBtn);
        RateUsPanel.SetActive(false);
    }

    public void MoreGamesClick()
    {
        Report(PluginHandler.GameEvent.MoreGameBtn);
        MoreGamesPanel.SetActive(true);
    }

    public void MoreGamesYesClick()
    {
        Open(MenuLinks.Load().DeveloperPage);
        Report(PluginHandler.GameEvent.MoreGameYesBtn);
        MoreGamesPanel.SetActive(false);
    }

    public void MoreGamesNoClick()
    {
        Report(PluginHandler.GameEvent.MoreGameNoBtn);
        MoreGamesPanel.SetActive(false);
    }

    public void PrivacyClick()
    {
        Report(PluginHandler.GameEvent.PrivacyBtn);
        PrivacyPanel.SetActive(true);
    }

    public void PrivacyYesClick()
    {
        Report(PluginHandler.GameEvent.PrivacyYesBtn);
        Open(MenuLinks.Load().PrivacyAddress());
        PrivacyPanel.SetActive(false);
    }

    public void PrivacyNoClick()
    {
        Report(PluginHandler.GameEvent.PrivacyNoBtn);
        PrivacyPanel.SetActive(false);
    }

    public void SettingClick()
    {
        Report(PluginHandler.GameEvent.SettingBtn);
        SettingPanel.SetActive(true);
    }

    public void SoundToggle()
    {
        var was = Prefs.GetInt(GameConstants.Sound, 1);
        Prefs.SetInt(GameConstants.Sound, was == 1 ? 0 : 1);
        ShowSwitch(SoundTxt, was != 1);
    }

    public void MusicToggle()
    {
        if (Prefs.GetInt(GameConstants.Music, 1) == 1)
        {
            Prefs.SetInt(GameConstants.Music, 0);
            ShowSwitch(MusicTxt, false);
            if (SoundManager.Instance.IsAlive()) SoundManager.Instance.MainSource.Stop();
        }
        else
        {
            Prefs.SetInt(GameConstants.Music, 1);
            ShowSwitch(MusicTxt, true);
            if (SoundManager.Instance.IsAlive()) SoundManager.Instance.PlayMusic(SoundManager.Instance.MainMusic);
        }
    }

    // The label sits on the switch itself, so its image is the switch's face.
    private void ShowSwitch(TextLabel label, bool on)
    {
        label.Text = on ? "ON" : "OFF";
        if (label.SceneObject.GetComponent<Image>() is { } face) face.Color = on ? SwitchOnColor : SwitchOffColor;
    }

    private static void Report(PluginHandler.GameEvent e)
    {
        if (PluginHandler.Instance.IsAlive()) PluginHandler.Instance.PostEvent(e);
    }

    private static void Open(string url)
    {
        // The page opens outside the game; the menu carries on whether or not it could.
        if (!string.IsNullOrEmpty(url)) Application.OpenURL(url);
    }

    // Real time, so the level loads one second after the click whatever the time scale.
    private IEnumerator DelayedLoadScene(string sceneName)
    {
        yield return new WaitForSecondsRealtime(1f);
        SceneManager.LoadScene(sceneName);
    }
}
