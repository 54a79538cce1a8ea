using System.Numerics;
using Schoolyard.Sdks.AdNetworks;

namespace Schoolyard.Game;

/// <summary>
/// What a person at the screen can see: which panels and bubbles are up, where a button sits in pixels, where the
/// player, the path line and the lit checkpoint are. The autoplayer reads the game only through this.
/// </summary>
/// <remarks>
/// The autoplayer looks every frame, so its looks make nothing: the scene is walked by index in the order
/// <see cref="Runtime.FindObjectsOfType{T}"/> gives, with predicates that capture nothing, and paths are followed
/// name by name without splitting them.
/// </remarks>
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
    public FullscreenAdView? Ad => First<FullscreenAdView>(static v => !v.IsDone);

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

    /// <summary>The first component of this kind on an object that shows, in scene order, that passes the test.</summary>
    public T? First<T>(Func<T, bool>? test = null) where T : class => First<T, Func<T, bool>?>(Runtime, test, static (c, t) => t is null || t(c));

    /// <summary>As <see cref="First{T}(Func{T, bool}?)"/>, with the test handed what it compares against.</summary>
    public T? First<T, TWith>(TWith with, Func<T, TWith, bool> test) where T : class => First(Runtime, with, test);

    /// <summary>Every component of this kind on an object that shows, in scene order, that passes the test, into the list.</summary>
    public void All<T>(List<T> into, Func<T, bool> test) where T : class
    {
        into.Clear();
        var objects = Runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (var j = 0; j < components.Count; j++)
                if (components[j] is T c && !components[j].IsDestroyed && test(c)) into.Add(c);
        }
    }

    public static T? First<T, TWith>(Runtime runtime, TWith with, Func<T, TWith, bool> test) where T : class
    {
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (var j = 0; j < components.Count; j++)
                if (components[j] is T c && !components[j].IsDestroyed && test(c, with)) return c;
        }
        return null;
    }

    /// <summary>The top-level object of that name, as the scene lists it.</summary>
    public SceneObject? Root(string name)
    {
        var objects = Runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
            if (objects[i] is { IsDestroyed: false, Transform.Parent: null } o && o.Name == name) return o;
        return null;
    }

    /// <summary>The object at the slash-separated path below this one (the first child of each name), or null.</summary>
    public static Transform? Below(Transform from, string path)
    {
        var t = from;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            rest = cut < 0 ? default : rest[(cut + 1)..];
            if (part.IsEmpty) continue;
            Transform? next = null;
            for (var i = 0; i < t.ChildCount; i++)
                if (part.SequenceEqual(t.GetChild(i).SceneObject.Name)) { next = t.GetChild(i); break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The first component of this kind on the object or below it, parents before children, skipping what is switched off.</summary>
    public static T? InChildren<T>(SceneObject obj) where T : class
    {
        if (obj.ActiveInHierarchy && obj.GetComponent<T>() is { } own) return own;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (InChildren<T>(t.GetChild(i).SceneObject) is { } below) return below;
        return null;
    }
}
