using System.Collections;
using AdsPackage;

namespace Schoolyard.Game;

/// <summary>
/// Stands in for the level director in the interface's arena: starts the scene the way a level does and ends it
/// on a key, so the HUD's panels and buttons can be played before the town exists.
/// </summary>
public sealed class HudLab : Component
{
    public string[] Objectives = [];
    public SceneObject LevelCompleteWithBtns = null!;
    public SceneObject LevelFailedWithBtns = null!;

    private bool ended;

    public override void OnStart()
    {
        GameConstants.SetPrefs();
        GameTime.TimeScale = 1f;
        if (SoundManager.Instance.IsAlive() && Prefs.GetInt(GameConstants.Music, 1) == 1)
            SoundManager.Instance.PlayMusic(SoundManager.Instance.GameplayMusic);
        var level = Prefs.GetInt(GameConstants.CurrentLevel);
        if (UIHandler.Instance.IsAlive() && level >= 0 && level < Objectives.Length)
            UIHandler.Instance.ShowObjective(Objectives[level]);
    }

    public override void OnUpdate()
    {
        if (ended || !UIHandler.Instance.IsAlive()) return;
        if (Input.GetKeyDown(Key.C)) End(won: true);
        else if (Input.GetKeyDown(Key.F)) End(won: false);
    }

    private void End(bool won)
    {
        ended = true;
        GameTime.TimeScale = 0f;
        var hud = UIHandler.Instance!;
        (won ? hud.LevelComplete : hud.LevelFailed).SetActive(true);
        if (AdsHandler.Instance.IsAlive())
        {
            if (won) AdsHandler.Instance.showGameCompleteAd();
            else AdsHandler.Instance.showGameFailAd();
        }
        StartRoutine(ShowButtonsWaited(won ? LevelCompleteWithBtns : LevelFailedWithBtns));
    }

    private static IEnumerator ShowButtonsWaited(SceneObject panel)
    {
        yield return new WaitForSecondsRealtime(2f);
        panel.SetActive(true);
    }
}
