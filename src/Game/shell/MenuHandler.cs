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

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart()
    {
        GameTime.TimeScale = 1f;
        // The switch labels show the saved switches from the start, not whatever the scene was laid out with.
        SoundTxt.Text = Prefs.GetInt(GameConstants.Sound, 1) == 1 ? "ON" : "OFF";
        MusicTxt.Text = Prefs.GetInt(GameConstants.Music, 1) == 1 ? "ON" : "OFF";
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
        SoundTxt.Text = was == 1 ? "OFF" : "ON";
    }

    public void MusicToggle()
    {
        if (Prefs.GetInt(GameConstants.Music, 1) == 1)
        {
            Prefs.SetInt(GameConstants.Music, 0);
            MusicTxt.Text = "OFF";
            if (SoundManager.Instance.IsAlive()) SoundManager.Instance.MainSource.Stop();
        }
        else
        {
            Prefs.SetInt(GameConstants.Music, 1);
            MusicTxt.Text = "ON";
            if (SoundManager.Instance.IsAlive()) SoundManager.Instance.PlayMusic(SoundManager.Instance.MainMusic);
        }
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
