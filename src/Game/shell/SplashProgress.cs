namespace Schoolyard.Game;

/// <summary>Fills the splash's progress bar over the splash's own wait, so the bar is full as the menu loads.</summary>
public sealed class SplashProgress : Component
{
    public Image Fill = null!;
    public Splash Splash = null!;

    private float elapsed;

    public override void OnStart()
    {
        elapsed = 0f;
        Fill.FillAmount = 0f;
    }

    public override void OnUpdate()
    {
        // Game time, like the splash's wait: a frozen game freezes the bar with it.
        elapsed += GameTime.DeltaTime;
        Fill.FillAmount = Splash.Time > 0f ? elapsed / Splash.Time : 1f;
    }
}
