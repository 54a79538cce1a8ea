using System.Collections;
using AdsPackage;

namespace Schoolyard.Game;

/// <summary>
/// The way out of a finished or paused level, for the HUD and for the race's and the disco's own panels alike:
/// the report, the loading panel and ad, and the load a second and a half later. The gameplay scene is built on a
/// worker during that wait, so the load itself only starts it.
/// </summary>
public static class LevelExit
{
    public static void Next(Component owner, SceneObject loading)
    {
        LevelReport.Post(PluginHandler.GameEvent.NextBtn);
        Prefs.SetInt(GameConstants.CurrentLevel, SavedProgress.NextLevel);
        ToGameplay(owner, loading);
    }

    public static void Replay(Component owner, SceneObject loading)
    {
        LevelReport.Post(PluginHandler.GameEvent.RetryBtn);
        ToGameplay(owner, loading);
    }

    public static void Home(Component owner, SceneObject loading)
    {
        LevelReport.Post(PluginHandler.GameEvent.HomeBtn);
        loading.SetActive(true);
        if (AdsHandler.Instance.IsAlive()) AdsHandler.Instance.showBackToHomeAd();
        owner.StartRoutine(DelayedLoad(GameConstants.MainMenu));
    }

    private static void ToGameplay(Component owner, SceneObject loading)
    {
        loading.SetActive(true);
        if (AdsHandler.Instance.IsAlive()) AdsHandler.Instance.showLoadingAd();
        SceneManager.PrepareScene(GameConstants.Gameplay);
        owner.StartRoutine(DelayedLoad(GameConstants.Gameplay));
    }

    // Real time: the load must happen on the frozen end-of-level and pause panels too.
    private static IEnumerator DelayedLoad(string sceneName)
    {
        yield return new WaitForSecondsRealtime(1.5f);
        SceneManager.LoadScene(sceneName);
    }
}
