using System.Numerics;
using Schoolyard.Sdks.AdNetworks;

namespace Schoolyard.Game;

/// <summary>
/// What a person at the screen can see: which panels and bubbles are up, where a button sits in pixels, where the
/// player, the path line and the lit checkpoint are. The autoplayer reads the game only through this.
/// </summary>
public sealed class Seen
{
    public Seen(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public ScreenInfo Screen => Runtime.Screen;
    public double RealTime => Runtime.Time.UnscaledTime;
    public double GameTime => Runtime.Time.Time;

    /// <summary>The key a button's cap shows, as a person reads it: its action's bound key, else its hotkey.</summary>
    public Key CapOf(Button button)
    {
        var (key1, key2, _) = button.BoundInputs(Runtime.Input.Actions);
        return key1 != Key.None || button.Action is null ? key1 : key2;
    }

    /// <summary>The key bound to an action, as the controls screen lists it (for keys with no cap of their own).</summary>
    public Key KeyFor(string action) => Runtime.Input.Actions[action].CapKey;

    public static bool Shown(SceneObject? obj) => obj.IsAlive() && obj.ActiveInHierarchy;

    /// <summary>The middle of an interface element, in window pixels.</summary>
    public Vector2 CentreOf(SceneObject uiObject) => UILayout.RectOf(uiObject, Screen).Center;

    /// <summary>A full-window ad, if one is up.</summary>
    public FullscreenAdView? Ad => Runtime.FindObjectsOfType<FullscreenAdView>().FirstOrDefault(v => !v.IsDone);

    public bool InGameplay => Runtime.ActiveSceneName == GameConstants.Gameplay && GameManager.Instance.IsAlive();

    public Transform? Player => GameManager.Instance.IsAlive() && Shown(GameManager.Instance.Player) ? GameManager.Instance.Player.Transform : null;

    /// <summary>What the path line leads to, while it is lit.</summary>
    public Transform? Destination =>
        GameManager.Instance.IsAlive() && GameManager.Instance.MapNavigation.target is { } t && t.IsAlive() && t.SceneObject.ActiveInHierarchy
            ? t : null;

    /// <summary>The path line's points as drawn, or empty while it is hidden.</summary>
    public ReadOnlySpan<Vector3> PathLine =>
        GameManager.Instance.IsAlive() && GameManager.Instance.MapNavigation.lr is { } lr && lr.IsActiveAndEnabled ? lr.Points : default;

    public Camera? Camera => Camera.Main;
}
