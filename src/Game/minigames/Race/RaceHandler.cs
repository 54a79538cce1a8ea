using System.Collections;
using System.Globalization;
using AdsPackage;

namespace Schoolyard.Game;

/// <summary>
/// The forest race, in a scene of its own: a countdown, then a run against the clock through points that show one
/// at a time with an arrow turned to the one that is lit. The last point in time wins and pays; the clock reaching
/// zero first loses. It also owns this scene's pause, resume, next, restart and home buttons.
/// </summary>
public sealed class RaceHandler : Component
{
    public static RaceHandler? Instance;

    /// <summary>The race's objects; shown when the scene starts.</summary>
    public SceneObject Parent = null!;

    /// <summary>The points in the order they must be picked; each starts hidden.</summary>
    public SceneObject[] Points = [];

    public ArrowPoint Arrow = null!;
    public float LevelTime;
    public int Reward;
    public SceneObject LevelCompletePanel = null!;
    public SceneObject LevelFailPanel = null!;
    public SceneObject LevelCompleteWithBtns = null!;
    public SceneObject LevelFailedWithBtns = null!;
    public SceneObject PausePanel = null!;
    public SceneObject Loading = null!;
    public SceneObject TimeBar = null!;
    public TextLabel TimeText = null!;
    public SceneObject Cash = null!;
    public TextLabel CashText = null!;
    public SceneObject CountDown = null!;
    public TextLabel CountDownText = null!;

    /// <summary>Shown one a second, in order.</summary>
    public string[] CountText = [];

    public EventList OnReached = new();
    public EventList OnTimeFinish = new();
    public EventList OnCountDownFinsih = new();

    [NotInScene] public bool timerOn;
    [NotInScene] public float currentTime;
    [NotInScene] public int coinIndex;

    /// <summary>
    /// The race has been won or lost. A race ends once: a clock crossing zero in the frame of the last pick, a late
    /// pick or a pause pressed behind the result panel must not pay, report, show or unfreeze anything again.
    /// </summary>
    [NotInScene] public bool Ended { get; private set; }

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart()
    {
        GameTime.TimeScale = 1f;
        coinIndex = 0;
        Parent.SetActive(true);
        timerOn = false;
        currentTime = LevelTime;
        CashText.Text = Prefs.GetInt(GameConstants.CashKey).ToString(CultureInfo.InvariantCulture);
    }

    public override void OnUpdate()
    {
        if (timerOn)
        {
            if (currentTime > 0) currentTime -= GameTime.DeltaTime;
            else
            {
                timerOn = false;
                currentTime = 0;
                OnTimeFinish.Invoke();
            }
        }
        SetTimeText();
    }

    // A frame's step can take the clock a hair below zero before it stops; the label never shows less than none.
    public void SetTimeText() => TimeText.Text = ClockText.Of(TimeHandler.Span(MathF.Max(currentTime, 0f)));


    public void StartStopTimer(bool value) => timerOn = value;

    /// <summary>
    /// Takes the time from the level table instead of <see cref="LevelTime"/>. The race scene has no table of its
    /// own, so without one (or without a record for the saved level) the time is left as it is.
    /// </summary>
    public void SetTime()
    {
        var levels = LevelHandler.Instance;
        var index = SavedProgress.CurrentLevel;
        if (levels.IsAlive() && index < levels.Levels.Length)
        {
            currentTime = levels.Levels[index].Time;
            return;
        }
        Log.Warning($"{Name}: no level table holds level {index + 1} here; the race keeps its own time");
    }

    public void StartCountDown()
    {
        CountDown.SetActive(true);
        StartRoutine(CountDownWaited());
    }

    public void StartLevel()
    {
        Cash.SetActive(true);
        TimeBar.SetActive(true);
        timerOn = true;
        if (coinIndex < Points.Length) Points[coinIndex].SetActive(true);
    }

    public void CoinPick()
    {
        // Past the last point, or after the race is over: a stray trigger changes nothing.
        if (Ended || coinIndex >= Points.Length) return;
        Points[coinIndex].SetActive(false);
        coinIndex++;
        if (coinIndex >= Points.Length)
        {
            OnReached.Invoke();
            return;
        }
        var next = Points[coinIndex];
        next.SetActive(true);
        Arrow.Destination = next.Transform;
    }

    public void LevelComplete()
    {
        if (Ended) return;
        Ended = true;
        // The race runs against its clock: the seconds left are its best result.
        LevelReport.PostWin(MathF.Max(currentTime, 0f));
        GameTime.TimeScale = 0f;
        SavedProgress.UnlockOneMore();
        SavedProgress.AddCash(Reward);
        LevelCompletePanel.SetActive(true);
        if (AdsHandler.Instance.IsAlive()) AdsHandler.Instance.showGameCompleteAd();
        StartRoutine(DelayedDialoge(LevelCompleteWithBtns, 2f));
    }

    public void LevelFailed()
    {
        if (Ended) return;
        Ended = true;
        LevelReport.Post(PluginHandler.GameEvent.LevelFail);
        GameTime.TimeScale = 0f;
        LevelFailPanel.SetActive(true);
        if (AdsHandler.Instance.IsAlive()) AdsHandler.Instance.showGameFailAd();
        StartRoutine(DelayedDialoge(LevelFailedWithBtns, 2f));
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

    // Behind a result the game stays frozen: a resume there would set the finished race running again.
    public void PauseBtnClick()
    {
        if (Ended) return;
        LevelReport.Post(PluginHandler.GameEvent.PauseBtn);
        GameTime.TimeScale = 0f;
        PausePanel.SetActive(true);
    }

    public void ResumeBtnClick()
    {
        if (Ended) return;
        LevelReport.Post(PluginHandler.GameEvent.ResumeBtn);
        GameTime.TimeScale = 1f;
        PausePanel.SetActive(false);
    }

    public void PlayAudio(AudioClip clip) => SoundManager.PlayEffectIfSoundOn(clip);

    // Scaled time: a pause holds the number on screen.
    private IEnumerator CountDownWaited()
    {
        for (var i = 0; i < CountText.Length; i++)
        {
            CountDownText.Text = CountText[i];
            yield return new WaitForSeconds(1f);
        }
        OnCountDownFinsih.Invoke();
    }

    // Real time: the game is frozen behind the result panel.
    private static IEnumerator DelayedDialoge(SceneObject obj, float Delay)
    {
        yield return new WaitForSecondsRealtime(Delay);
        obj.SetActive(true);
    }
}
