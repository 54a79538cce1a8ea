using System.Collections;
using System.Globalization;
using AdsPackage;

namespace Schoolyard.Game;

/// <summary>
/// Runs the disco scene: the disco music, the opening and closing sequences, the dance's countdown, the win and
/// the loss, and the scene's pause, resume, next, replay and home buttons.
/// </summary>
public sealed class DiscoHandler : Component
{
    public static DiscoHandler? Instance;

    public int Reward;
    public Anim StartAnimation = new();
    public Anim EndAnimation = new();
    public SceneObject LevelComplete = null!;
    public SceneObject LevelFailed = null!;
    public SceneObject PausePanel = null!;
    public SceneObject LevelCompleteWithBtns = null!;
    public SceneObject LevelFailedWithBtns = null!;
    public SceneObject Loading = null!;
    public AudioSource Source = null!;
    public AudioClip? Clip;
    public float TotalTime;
    public TextLabel TimeText = null!;
    public EventList OnTimeFinish = new();
    public bool TimerOn;
    [NotInScene] public float currentTime;

    /// <summary>Won or lost: a second ending, a late timer or a late tap changes nothing.</summary>
    [NotInScene] public bool Ended { get; private set; }

    /// <summary>The closing sequence has begun: the dance was finished in time, so the clock can no longer lose it.</summary>
    [NotInScene] public bool Closing { get; private set; }

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart()
    {
        GameTime.TimeScale = 1f;
        if (StartAnimation.HasAnim) StartAnim(AnimType.Start);
        if (SoundManager.Instance.IsAlive()) SoundManager.Instance.MainSource.Stop();
        if (Prefs.GetInt(GameConstants.Music, 1) == 1)
        {
            Source.Clip = Clip;
            Source.Play();
        }
        TimerOn = false;
        currentTime = TotalTime;
    }

    public override void OnUpdate()
    {
        if (TimerOn)
        {
            if (currentTime > 0f) currentTime -= GameTime.DeltaTime;
            if (currentTime <= 0f)
            {
                TimerOn = false;
                currentTime = 0f;
                OnTimeFinish.Invoke();
            }
        }
        SetTimeText();
    }

    /// <summary>Minutes and seconds left, the seconds cut off rather than rounded.</summary>
    public void SetTimeText() => TimeText.Text = ClockText.Of(TimeSpan.FromSeconds(currentTime));

    public void StartStopTimer(bool value) => TimerOn = value;

    public void StartAnim(AnimType type)
    {
        switch (type)
        {
            case AnimType.Start:
                Toggle(StartAnimation.ObjectsToDisable, false);
                Toggle(StartAnimation.ObjectsToEnable, true);
                StartRoutine(InvokeWaited(StartAnimation, AnimType.Start));
                break;
            case AnimType.End:
                Closing = true;
                Toggle(EndAnimation.ObjectsToDisable, false);
                Toggle(EndAnimation.ObjectsToEnable, true);
                StartRoutine(InvokeWaited(EndAnimation, AnimType.End));
                break;
        }
    }

    public void EndAnim(AnimType type)
    {
        switch (type)
        {
            case AnimType.End:
                StartAnim(AnimType.End);
                break;
            case AnimType.Start:
                // Undoes the opening's switches, in the opposite sense.
                Toggle(StartAnimation.ObjectsToDisable, true);
                Toggle(StartAnimation.ObjectsToEnable, false);
                StartRoutine(InvokeWaited(StartAnimation, AnimType.End));
                break;
        }
    }

    public void Win()
    {
        if (Ended) return;
        Ended = true;
        // The dance-off is lost when its clock runs out: the seconds left are its best result.
        LevelReport.PostWin(MathF.Max(currentTime, 0f));
        // Every win opens one more level, up to all of them: the dance is the eighth level, and the ninth must open.
        SavedProgress.UnlockOneMore();
        SavedProgress.AddCash(Reward);
        LevelComplete.SetActive(true);
        if (AdsHandler.Instance.IsAlive()) AdsHandler.Instance.showGameCompleteAd();
        StartRoutine(DelayedDialoge(LevelCompleteWithBtns, 2f));
        TimerOn = false;
        GameTime.TimeScale = 0f;
    }

    public void Lose()
    {
        if (Ended || Closing) return;
        Ended = true;
        LevelReport.Post(PluginHandler.GameEvent.LevelFail);
        LevelFailed.SetActive(true);
        if (AdsHandler.Instance.IsAlive()) AdsHandler.Instance.showGameFailAd();
        StartRoutine(DelayedDialoge(LevelFailedWithBtns, 2f));
        TimerOn = false;
        GameTime.TimeScale = 0f;
    }

    public void NextBtnClick()
    {
        LevelExit.Next(this, Loading);
    }

    public void ReplayBtnClick()
    {
        LevelExit.Replay(this, Loading);
    }

    public void HomeBtnClick()
    {
        LevelExit.Home(this, Loading);
    }

    public void PauseBtnClick()
    {
        LevelReport.Post(PluginHandler.GameEvent.PauseBtn);
        GameTime.TimeScale = 0f;
        if (AdsHandler.Instance.IsAlive()) AdsHandler.Instance.showGamePauseAd();
        PausePanel.SetActive(true);
    }

    public void ResumeBtnClick()
    {
        LevelReport.Post(PluginHandler.GameEvent.ResumeBtn);
        GameTime.TimeScale = 1f;
        PausePanel.SetActive(false);
    }

    private static void Toggle(SceneObject[] objects, bool on)
    {
        foreach (var o in objects)
            if (o.IsAlive()) o.SetActive(on);
    }

    // Game time, so a pause holds the sequence; never in the frame it was started, so an opening's event always
    // follows the start-up steps that set the clock.
    private static IEnumerator InvokeWaited(Anim anim, AnimType type)
    {
        if (type != AnimType.Start && type != AnimType.End) yield break;
        var wait = type == AnimType.Start ? anim.StartTime : anim.EndTime;
        var frame = GameTime.FrameCount;
        if (wait > 0f) yield return new WaitForSeconds(wait);
        if (GameTime.FrameCount == frame) yield return new WaitUntil(() => GameTime.FrameCount != frame);
        if (type == AnimType.Start) anim.OnStart.Invoke();
        else anim.OnComplete.Invoke();
    }

    // Real time: the game is frozen behind the result panel.
    private static IEnumerator DelayedDialoge(SceneObject obj, float Delay)
    {
        yield return new WaitForSecondsRealtime(Delay);
        obj.SetActive(true);
    }
}
