using System.Collections;
using System.Globalization;
using AdsPackage;

namespace Schoolyard.Game;

/// <summary>The gameplay scene's interface: objective, cash, pause, loading and the end-of-level buttons.</summary>
public sealed class UIHandler : Component
{
    public static UIHandler? Instance;

    public SceneObject ObjectivePanel = null!;
    public SceneObject LevelComplete = null!;
    public SceneObject LevelFailed = null!;
    public SceneObject PausePanel = null!;
    public SceneObject Loading = null!;
    public TextLabel ObjectiveTxt = null!;
    public SceneObject ObjectiveBtn = null!;
    public SceneObject Cash = null!;
    public TextLabel CashTxt = null!;

    /// <summary>Hidden once the level has ended: a finished level cannot be paused and resumed back to life.</summary>
    public SceneObject? PauseBtn;

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public void SetCash() =>
        CashTxt.Text = Prefs.GetInt(GameConstants.CashKey).ToString(CultureInfo.InvariantCulture);

    public void ShowObjective(string text)
    {
        ObjectivePanel.SetActive(true);
        StartRoutine(TypeObjectiveWhenSeen(text.ToUpper(CultureInfo.CurrentCulture)));
    }

    // A loading ad often still covers the new level: the objective waits to type itself out until it can be read.
    private IEnumerator TypeObjectiveWhenSeen(string text)
    {
        while (AdScreen.IsUp) yield return null;
        var typer = ObjectiveTxt.GetComponent<Typer>()!;
        typer.StartRoutine(typer.WriteText(text));
    }

    public void NextBtnClick()
    {
        LevelExit.Next(this, Loading);
    }

    public void RestartBtnClick()
    {
        LevelExit.Replay(this, Loading);
    }

    public void HomeBtnClick()
    {
        LevelExit.Home(this, Loading);
    }

    // A level that has ended stays frozen: pause and resume would start its clock again behind the result.
    private static bool LevelEnded => GameManager.Instance.IsAlive() && GameManager.Instance.Ended;

    /// <summary>The level has ended: nothing on the HUD may start it again.</summary>
    public void EndOfLevel()
    {
        if (PauseBtn.IsAlive()) PauseBtn.SetActive(false);
        PausePanel.SetActive(false);
    }

    public void PauseBtnClick()
    {
        if (LevelEnded) return;
        LevelReport.Post(PluginHandler.GameEvent.PauseBtn);
        GameTime.TimeScale = 0f;
        if (AdsHandler.Instance.IsAlive()) AdsHandler.Instance.showGamePauseAd();
        PausePanel.SetActive(true);
    }

    public void ResumeBtnClick()
    {
        if (LevelEnded) return;
        LevelReport.Post(PluginHandler.GameEvent.ResumeBtn);
        GameTime.TimeScale = 1f;
        PausePanel.SetActive(false);
    }
}
