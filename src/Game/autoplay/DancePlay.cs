namespace Schoolyard.Game;

/// <summary>
/// The dance-off, in the disco scene: to win, press the dance button (Space, or a click on it) at a steady beat,
/// sooner whenever the stamina bar is seen to shrink, as a dancer who feels the pace slipping would; to lose, dance a
/// little, then stop and let the clock run out.
/// </summary>
public sealed class DancePlay : IMiniGamePlay
{
    /// <summary>Real seconds between taps while the stamina holds, and when it is seen to fall.</summary>
    private const double Beat = 0.5;
    private const double Hurry = 0.25;

    /// <summary>A losing dancer gives up once the stamina bar shows this much.</summary>
    private const float GiveUpAt = 0.1f;

    private Button? button;
    private float lastStamina = -1f;
    private bool gaveUp;
    private int taps;

    public string Name => "dance-off";

    public string? Scene => GameConstants.Disco;

    // In the gameplay scene there is only the walk to the disco's door.
    public bool OnScreen(Seen seen) => false;

    public (bool? Won, bool ButtonsUp) Result(Seen seen)
    {
        var disco = DiscoHandler.Instance;
        if (!disco.IsAlive()) return (null, false);
        if (Seen.Shown(disco.LevelComplete)) return (true, Seen.Shown(disco.LevelCompleteWithBtns));
        if (Seen.Shown(disco.LevelFailed)) return (false, Seen.Shown(disco.LevelFailedWithBtns));
        return (null, false);
    }

    public void Play(Seen seen, Hands hands, AutoplayGoal goal)
    {
        // The dance button, once the opening has brought it up; looked for again only while none shows.
        if (!button.IsAlive() || !Seen.Shown(button.SceneObject))
            button = seen.First<Button>(static b => b.Action == "dance.tap" && Seen.Shown(b.SceneObject));
        if (button is null || !button.Interactable) return;
        var stamina = StaminaShown();
        if (goal == AutoplayGoal.Lose)
        {
            gaveUp |= stamina >= GiveUpAt;
            if (gaveUp) return;
        }
        var slipping = lastStamina >= 0f && stamina < lastStamina;
        if (!hands.Ready("dance", seen.RealTime, slipping ? Hurry : Beat)) return;
        lastStamina = stamina;
        // Mostly the key, now and then a click on the button itself: both are the same press.
        if (++taps % 4 == 0) hands.Click(seen.CentreOf(button.SceneObject));
        else hands.Tap(seen.CapOf(button));
    }

    /// <summary>How full the stamina bar looks.</summary>
    private static float StaminaShown() =>
        DanceHandler.Instance.IsAlive() && Seen.Shown(DanceHandler.Instance.StaminaBar.SceneObject) ? DanceHandler.Instance.StaminaBar.FillAmount : 0f;
}
