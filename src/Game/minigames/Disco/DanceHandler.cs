namespace Schoolyard.Game;

/// <summary>
/// The dance meter: each tap of the dance button keeps the dancer going for a second. While dancing, the dance
/// speeds up and, once it is under way, the stamina bar fills and the progress bar fills in proportion to it;
/// standing still, the speed and the stamina drain. A full progress bar finishes the dance.
/// </summary>
public sealed class DanceHandler : Component
{
    public static DanceHandler? Instance;

    /// <summary>The dancer: its "Speed" is driven every frame, and the meter runs only while its object is switched on.</summary>
    public Animator DanceAnim = null!;
    public Image ProgressBar = null!;
    public Image StaminaBar = null!;
    public EventList OnDanceFinish = new();

    [NotInScene] public float animSpeed;
    [NotInScene] public bool isDancing;
    [NotInScene] public float speed;
    [NotInScene] public float maxAnim;
    [NotInScene] public bool isDanceFinished;

    // When the last tap's second of dancing runs out, in game time; checked after the routines' place in the frame,
    // where a waiting routine would have ended it, but without a routine's garbage on every tap.
    private double? slowDownDue;

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart()
    {
        isDancing = false;
        animSpeed = 0.3f;
        speed = 0f;
        maxAnim = 2.5f;
        isDanceFinished = false;
        // The stamina keeps what the scene gave it: a designer may start the player rested.
        ProgressBar.FillAmount = 0f;
    }

    public override void OnUpdate()
    {
        if (!DanceAnim.SceneObject.ActiveSelf || isDanceFinished) return;
        var dt = GameTime.DeltaTime;
        var d = dt * animSpeed;
        if (isDancing)
        {
            speed += d;
            // Read before this frame's fill: the full bar is noticed one dancing frame after it fills.
            isDanceFinished = ProgressBar.FillAmount == 1f;
            if (speed > maxAnim)
            {
                // Back to a steady step, not to the ceiling: the dance saws between 1 and 2.5.
                speed = 1f;
                FillBars(dt);
            }
            else if (speed > 0.5f) FillBars(dt);
        }
        else
        {
            speed -= d;
            StaminaBar.FillAmount -= dt * animSpeed;
            if (speed < 0f) speed = 0f;
        }
        DanceAnim.SetFloat(PlayerParameters.Speed, speed);
        if (!isDanceFinished) return;
        DanceAnim.SetFloat(PlayerParameters.Speed, 0f);
        OnDanceFinish.Invoke();
    }

    private void FillBars(float dt)
    {
        StaminaBar.FillAmount += dt * 0.1f;
        ProgressBar.FillAmount += dt * 0.04f * StaminaBar.FillAmount;
    }

    public void SpeedUp()
    {
        // Once the dance is over, won or lost, a tap changes nothing.
        if (isDanceFinished || (DiscoHandler.Instance.IsAlive() && DiscoHandler.Instance.Ended)) return;
        isDancing = true;
        slowDownDue = GameTime.Time + TapLasts;
    }

    private const float TapLasts = 1f;

    // A wait counts as done within this margin, as the routines' waits do, so float sums of steps land on time.
    private const double Epsilon = 1e-6;

    public override void OnLateUpdate()
    {
        if (slowDownDue is not { } due || GameTime.Time + Epsilon < due) return;
        slowDownDue = null;
        isDancing = false;
    }

    public void SlowDown() => isDancing = false;

    public void DanceFinish()
    {
        var disco = DiscoHandler.Instance;
        if (!disco.IsAlive()) return;
        if (disco.EndAnimation.HasAnim) disco.StartAnim(AnimType.End);
        else disco.Win();
    }
}
