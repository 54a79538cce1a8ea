using System.Collections;
using System.Globalization;
using AdsPackage;

namespace Schoolyard.Game;

/// <summary>Runs the gameplay scene: shows the objective, starts the saved level, and ends it in a win or a loss.</summary>
public sealed class GameManager : Component
{
    public static GameManager? Instance;

    public SceneObject LevelCompleteWithBtns = null!;
    public SceneObject LevelFailedWithBtns = null!;
    public SceneObject Player = null!;
    public MapLiveNavigation MapNavigation = null!;
    public SceneObject Exterior = null!;
    public SceneObject Interior = null!;
    public SceneObject Terrain = null!;

    // A level ends once: a timer running out after a win, or a second trigger, must not pay, unlock or report again.
    [NotInScene] public bool Ended { get; private set; }

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    /// <summary>
    /// On the worker that builds the scene ahead of its load: the saved level's set shown as the start will show it, so
    /// the bodies and the baked scenery made there are the ones the level needs.
    /// </summary>
    public override void OnPrepare()
    {
        if (SceneObject.GetComponent<LevelHandler>() is not { Levels.Length: > 0 } handler) return;
        handler.ShowSet(handler.CurrentIndex, this);
        // The objective is shown in capitals; the first casing of the run loads the culture's tables (over 10 ms),
        // which is better done here than in the load.
        _ = handler.Levels[handler.CurrentIndex].LevelDescription.ToUpper(CultureInfo.CurrentCulture);
    }

    public override void OnStart()
    {
        GameConstants.SetPrefs();
        GameTime.TimeScale = 1f;
        if (SoundManager.Instance.IsAlive() && Prefs.GetInt(GameConstants.Music, 1) == 1)
            SoundManager.Instance.PlayMusic(SoundManager.Instance.GameplayMusic);
        var handler = LevelHandler.Instance!;
        var level = handler.Levels[handler.CurrentIndex];
        handler.ShowSet(handler.CurrentIndex);
        if (UIHandler.Instance.IsAlive()) UIHandler.Instance.ShowObjective(level.LevelDescription);
    }

    public void StartGame() => LevelHandler.Instance!.StartLevel(LevelHandler.Instance.CurrentIndex);

    public void LevelComplete()
    {
        if (Ended) return;
        Ended = true;
        if (UIHandler.Instance.IsAlive()) UIHandler.Instance.EndOfLevel();
        var level = LevelHandler.Instance!.Levels[LevelHandler.Instance.CurrentIndex];
        LevelReport.PostWin(level.Time > 0 && TimeHandler.Instance.IsAlive() ? TimeHandler.Instance.currentTime : null);
        SavedProgress.UnlockOneMore();
        SavedProgress.AddCash(level.Reward);
        SoundManager.PlayEffectIfSoundOn(SoundManager.Instance?.LevelComplete);
        if (UIHandler.Instance.IsAlive()) UIHandler.Instance.SetCash();
        GameTime.TimeScale = 0f;
        if (!UIHandler.Instance.IsAlive()) return;
        UIHandler.Instance.LevelComplete.SetActive(true);
        if (AdsHandler.Instance.IsAlive()) AdsHandler.Instance.showGameCompleteAd();
        StartRoutine(DelayedDialoge(LevelCompleteWithBtns, 2f));
    }

    public void LevelFailed()
    {
        if (Ended) return;
        Ended = true;
        if (UIHandler.Instance.IsAlive()) UIHandler.Instance.EndOfLevel();
        LevelReport.Post(PluginHandler.GameEvent.LevelFail);
        SoundManager.PlayEffectIfSoundOn(SoundManager.Instance?.LevelFailed);
        GameTime.TimeScale = 0f;
        if (!UIHandler.Instance.IsAlive()) return;
        UIHandler.Instance.LevelFailed.SetActive(true);
        if (AdsHandler.Instance.IsAlive()) AdsHandler.Instance.showGameFailAd();
        StartRoutine(DelayedDialoge(LevelFailedWithBtns, 2f));
    }

    public void StartRace() => SceneManager.LoadScene(GameConstants.Forest);

    public void StartParty() => SceneManager.LoadScene(GameConstants.Disco);

    public void SetPlayerPostion(Transform point) => Player.Transform.SetPositionAndRotation(point.Position, point.Rotation);

    // Real time: the game is frozen behind the result panel.
    private static IEnumerator DelayedDialoge(SceneObject obj, float Delay)
    {
        yield return new WaitForSecondsRealtime(Delay);
        obj.SetActive(true);
    }

}
