namespace Schoolyard.Game;

/// <summary>
/// The small map in the HUD's corner, north up, with the player and the checkpoint. <see cref="Shown"/> is the
/// player's choice (the settings keep it); it is also hidden while the town map is open, where there is no map, and
/// while a mini-game has taken the view with a camera of its own (the exam, the easel, the sling, the fight): that
/// view is a fixed picture with its own controls in every corner, and there is nowhere to walk to. It looks again
/// a few times a second: at its scale a walking player moves well under a pixel between looks.
/// </summary>
public sealed class CornerMap : Component
{
    /// <summary>Whether the player wants the corner map: the settings' choice, saved with them.</summary>
    public static bool Shown
    {
        get => PlayerSettings.Current.ShowCornerMap;
        set => PlayerSettings.Set(PlayerSettings.Current with { ShowCornerMap = value });
    }

    public SceneObject Frame = null!;
    public MapPicture Picture = null!;

    /// <summary>Seconds of real time between looks.</summary>
    public float Interval = 0.1f;

    private double nextLook = double.NegativeInfinity;
    private bool wanted;

    public override void OnLateUpdate()
    {
        var want = Shown && !(TownMap.Instance.IsAlive() && TownMap.Instance.IsOpen);
        // A change of the player's choice, or the town map opening or closing, shows at once.
        if (want == wanted && GameTime.UnscaledTime < nextLook) return;
        wanted = want;
        nextLook = GameTime.UnscaledTime + Interval;
        var drawn = want && !MiniGameView() && MapSets.Draw(Picture);
        if (Frame.ActiveSelf != drawn) Frame.SetActive(drawn);
    }

    // The follow camera has no priority; a mini-game's camera comes in above it.
    private bool MiniGameView() => SceneObject.Runtime is { } loop && Camera.MainOf(loop) is { Priority: > 0f };
}
