using System.Numerics;
using System.Runtime.InteropServices;

namespace Schoolyard.Engine;

/// <summary>
/// The interface's share of each frame's input, run by the loop after input is polled and before the triggers and
/// updates, so the game's code sees what is left. The pointer goes to the topmost shown element under it (an Image
/// or a Button blocks what lies behind); a press that begins there is the interface's. Buttons are pressed by a
/// click released over the button it began on, by the "press" action (Enter/Space/gamepad A) on the focused button
/// while the focus ring shows, by their hotkey or action, and the "pause" action (Esc/Start) or gamepad B press the
/// top panel's cancel button. A top modal panel keeps all
/// of this to its own buttons. A key or pad button that pressed a button is consumed until released.
/// While input is captured it does nothing.
/// </summary>
public sealed class UIInputSystem
{
    private static readonly (Key Key, Vector2 Direction)[] Arrows =
        [(Key.Up, -Vector2.UnitY), (Key.Down, Vector2.UnitY), (Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX)];

    private static readonly (GamepadButton Button, Vector2 Direction)[] DPad =
    [
        (GamepadButton.DPadUp, -Vector2.UnitY), (GamepadButton.DPadDown, Vector2.UnitY),
        (GamepadButton.DPadLeft, -Vector2.UnitX), (GamepadButton.DPadRight, Vector2.UnitX),
    ];

    private static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();

    // Modifiers (Shift before Tab) and the window's own keys (F11, F12) say nothing about leaving the interface.
    private static readonly Key[] PlayKeys = Enum.GetValues<Key>()
        .Where(k => k is not (Key.None or Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl
            or Key.LeftAlt or Key.RightAlt) && k is not (>= Key.F1 and <= Key.F12))
        .ToArray();

    private readonly Runtime runtime;
    // Only what blocks the pointer, in drawing order, with its hit shape's corner radius in pixels.
    private readonly List<(UIElement Element, float Radius)> blockers = new();
    private readonly List<Button> buttons = new();
    private readonly Dictionary<Button, UIElement> shown = new();
    private readonly List<UIPanel> panels = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Button> scope = new();
    private readonly Action<UIElement> recordOne;
    private readonly Action<UIElement> leaveOne;
    // Last frame's buttons and this frame's take turns, so a frame makes no new set.
    private HashSet<Button> flagged = new();
    private HashSet<Button> flagging = new();
    private Button? armed;
    private (Button Button, Key? Key, GamepadButton? Pad)? keyPress;
    private Button? returnTo;
    private Vector2? lastPointer;
    private bool pointerKnown;
    private (int, int) lastScreen;

    internal UIInputSystem(Runtime runtime)
    {
        this.runtime = runtime;
        recordOne = RecordOne;
        leaveOne = LeaveOne;
    }

    /// <summary>True when the pointer is over a shown interface element, or anywhere while a modal panel is up.</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>The topmost blocking element under the pointer; null over the world.</summary>
    public SceneObject? PointerTarget { get; private set; }

    /// <summary>The button with the keyboard focus, if any.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The keyboard is in use: the focus ring shows and Enter/Space press the focused button.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The shown panel with the largest ShownOrder.</summary>
    public UIPanel? TopPanel { get; private set; }

    /// <summary>The shown modal panel with the largest ShownOrder: only its buttons take input.</summary>
    public UIPanel? TopModal { get; private set; }

    /// <summary>The cancel button the pause keys (and pad B) would press now, as of this frame's step; null when none would.</summary>
    public Button? CancelTarget { get; private set; }

    /// <summary>Gives a button the focus (a dialog's default button); with showRing the ring shows at once.</summary>
    public void Focus(Button? button, bool showRing = false)
    {
        if (Focused is not null) Focused.IsFocused = false;
        Focused = button;
        if (button is null) return;
        button.IsFocused = true;
        if (showRing) FocusVisible = true;
    }

    internal void Step()
    {
        var input = runtime.Input;
        Collect();
        if (input.CapturedBy is not null)
        {
            armed = null;
            keyPress = null;
            PointerOverUI = false;
            PointerTarget = null;
            CancelTarget = null;
            lastPointer = input.MousePosition;
            UpdateFlags(null, input);
            return;
        }
        KeepFocusValid();
        var hover = Pointer(input, out var pressed);
        if (!pressed) pressed = Keys(input);
        if (!pressed) Navigate(input);
        HandBackOnPlay(input);
        UpdateFlags(hover, input);
        CancelTarget = FindCancel();
    }

    private void Collect()
    {
        blockers.Clear();
        buttons.Clear();
        shown.Clear();
        panels.Clear();
        canvases.Clear();
        UITraversal.RootCanvases(runtime, roots);
        (int, int, int) now = (SceneObject.HierarchyVersion, SceneObject.ComponentChanges, runtime.Physics.Switches);
        if (!walkKept || now != walkedAt || !SameRoots())
        {
            walkedAt = now;
            walkedRoots.Clear();
            walkedRoots.AddRange(roots);
            walk.Clear();
            open.Clear();
            // Kept only once it has finished, and only if all it met belongs to this scene.
            walkKept = false;
            keepable = true;
            UITraversal.Walk(runtime, runtime.Screen, recordOne, leaveOne, forInput: true);
            walkKept = keepable;
        }
        Replay();
        // The first of equal orders wins, as a search for the largest goes.
        TopPanel = null;
        TopModal = null;
        foreach (var p in panels)
        {
            if (TopPanel is null || p.ShownOrder > TopPanel.ShownOrder) TopPanel = p;
            if (p.Modal && (TopModal is null || p.ShownOrder > TopModal.ShownOrder)) TopModal = p;
        }
    }

    // The shown interface as the last walk found it, in its order: which objects, their parts, their parents. While no
    // object anywhere is switched, re-parented, given or relieved of a component, and no component is switched or
    // marked to go, the walk would find the same; only the rectangles are worked out again each frame (a UIRect's
    // numbers, the screen and the scale may change without any of that).
    private readonly record struct Walked(SceneObject Object, int Parent, Canvas Root, Canvas? Canvas, UIRect? Rect,
        Button? Button, Image? Image, UIPanel? Panel);

    private readonly List<Walked> walk = new();
    private readonly List<int> open = new();
    private readonly List<(ScreenRect Rect, float Scale)> placed = new();
    private readonly List<Canvas> roots = new();
    private readonly List<Canvas> walkedRoots = new();
    private (int, int, int) walkedAt;
    private bool walkKept;
    private bool keepable;

    private bool SameRoots()
    {
        if (roots.Count != walkedRoots.Count) return false;
        for (var i = 0; i < roots.Count; i++)
            if (!ReferenceEquals(roots[i], walkedRoots[i])) return false;
        return true;
    }

    private void RecordOne(UIElement e)
    {
        // Found as the walk finds them: the first living UIRect, Canvas, and the first Button, Image and panel.
        Canvas? canvas = null;
        UIRect? rect = null;
        Button? button = null;
        Image? image = null;
        UIPanel? panel = null;
        var components = e.Object.ComponentsList;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (c.IsDestroyed) continue;
            if (c is UIRect r) rect ??= r;
            else if (c is Canvas k2) canvas ??= k2;
            if (c is Button b) button ??= b;
            else if (c is Image i) image ??= i;
            else if (c is UIPanel p) panel ??= p;
        }
        // An object outside the running scene is switched and destroyed without a word to the loop: not kept.
        if (e.Object.Runtime != runtime) keepable = false;
        walk.Add(new Walked(e.Object, open.Count > 0 ? open[^1] : -1, e.RootCanvas, canvas, rect, button, image, panel));
        open.Add(walk.Count - 1);
    }

    private void LeaveOne(UIElement e) => open.RemoveAt(open.Count - 1);

    private void Replay()
    {
        var screen = runtime.Screen;
        placed.Clear();
        foreach (ref readonly var w in CollectionsMarshal.AsSpan(walk))
        {
            ScreenRect rect;
            float scale;
            if (w.Canvas is not null)
            {
                scale = UILayout.ScaleOf(w.Canvas, screen);
                rect = UILayout.ScreenRectOf(screen);
            }
            else
            {
                // Only the top object of a canvas has no parent here, and it holds its canvas.
                var (parentRect, parentScale) = placed[w.Parent];
                scale = parentScale;
                rect = w.Rect is not null ? UILayout.Place(parentRect, w.Rect, scale) : parentRect;
            }
            placed.Add((rect, scale));
            Note(new UIElement(w.Object, rect, scale, w.Root), w.Button, w.Image, w.Panel);
        }
    }

    private void Note(UIElement e, Button? button, Image? image, UIPanel? panel)
    {
        if (canvases.Count == 0 || canvases[^1] != e.RootCanvas) canvases.Add(e.RootCanvas);
        if (panel is { IsActiveAndEnabled: true }) panels.Add(panel);
        if (button is { IsActiveAndEnabled: true })
        {
            buttons.Add(button);
            shown[button] = e;
        }
        var blocksImage = image is { IsActiveAndEnabled: true, BlocksPointer: true };
        if (blocksImage || button is { IsActiveAndEnabled: true })
            blockers.Add((e, image is null ? 0f : image.CornerRadius * e.Scale));
    }

    private ScreenRect RectOf(Button b) => shown[b].Rect;

    private bool InScope(Button b) => TopModal is null || IsInside(b.SceneObject, TopModal.SceneObject);

    private bool Usable(Button b) => b.Interactable && b.IsActiveAndEnabled && shown.ContainsKey(b) && InScope(b);

    private IEnumerable<Button> Scope() => buttons.Where(b => b.Interactable && InScope(b));

    private void KeepFocusValid()
    {
        if (Focused is not null && !Usable(Focused))
        {
            // Covered by a dialog rather than gone: the focus comes back to it when the dialog closes.
            if (Focused.Interactable && shown.ContainsKey(Focused) && !InScope(Focused)) returnTo = Focused;
            Focus(null);
        }
        if (returnTo is not null && !returnTo.IsActiveAndEnabled) returnTo = null;
        if (Focused is not null) return;
        if (returnTo is not null && Usable(returnTo))
        {
            Focus(returnTo);
            returnTo = null;
        }
        else if (TopModal is not null)
        {
            if (FocusVisible) Focus(FocusOrder.Reading(RectOf, Scope()).FirstOrDefault());
            return;
        }
        // Out of the last dialog the keyboard is the game's again (arrows walk); the next Tab shows the focus.
        if (TopModal is null) FocusVisible = false;
    }

    private Button? Pointer(InputState input, out bool pressed)
    {
        pressed = false;
        var pos = input.MousePosition;
        var moved = lastPointer is { } last && last != pos;
        lastPointer = pos;
        // Resizing or going fullscreen moves the window under a still pointer.
        var size = (runtime.Screen.Width, runtime.Screen.Height);
        if (size != lastScreen) moved = false;
        lastScreen = size;
        // A window reads the pointer as the origin until its first event; that jump is not the player's hand.
        if (moved && !pointerKnown)
        {
            pointerKnown = true;
            moved = false;
        }
        if (moved || AnyMouseButtonDown(input)) FocusVisible = false;

        PointerTarget = HitTest(pos);
        PointerOverUI = PointerTarget is not null || TopModal is not null;
        var hover = PointerTarget is null ? null : ButtonOf(PointerTarget);
        if (hover is not null && !InScope(hover)) hover = null;

        foreach (var b in MouseButtons)
            if (PointerOverUI && input.GetMouseButtonDown(b)) input.Consume(b);

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            armed = hover is { Interactable: true } ? hover : null;
            if (armed is not null) Focus(armed);
        }
        if (armed is not null && !Usable(armed)) armed = null;
        // A slider follows the pointer from the press until the release, wherever the pointer wanders meanwhile.
        if (armed?.GetComponent<Slider>() is { IsActiveAndEnabled: true } slider && input.GetMouseButton(MouseButton.Left))
        {
            slider.DragTo(pos.X, RectOf(armed));
            pressed = true;
        }
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            var released = armed;
            armed = null;
            if (released is not null && released == hover && released.GetComponent<Slider>() is null)
            {
                released.Press();
                pressed = true;
            }
        }
        return hover;
    }

    private static bool AnyMouseButtonDown(InputState input)
    {
        foreach (var b in MouseButtons)
            if (input.GetMouseButtonDown(b)) return true;
        return false;
    }

    /// <summary>Hotkeys and pad buttons, then Enter/Space/A on the focused button, then the cancel keys; at most one press a frame.</summary>
    private bool Keys(InputState input)
    {
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            var (key1, key2, pad1) = b.BoundInputs(input.Actions);
            var key = key1 != Key.None && input.GetKeyDown(key1) ? key1
                : key2 != Key.None && input.GetKeyDown(key2) ? key2 : (Key?)null;
            var button = key is null && pad1 is { } p && input.GetButtonDown(p) ? p : (GamepadButton?)null;
            if ((key is null && button is null) || !Usable(b)) continue;
            PressWith(b, input, key, button);
            return true;
        }

        if (FocusVisible && Focused is { } focused && Usable(focused))
        {
            var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
            var press = input.Actions[PressAction];
            // Alt+Enter is the window's fullscreen key, not a press.
            foreach (var k in (ReadOnlySpan<Key>)[press.Key1, press.Key2])
                if (k != Key.None && input.GetKeyDown(k) && !(alt && k == Key.Enter)) return PressWith(focused, input, k, null);
            if (press.Pad is { } a && input.GetButtonDown(a)) return PressWith(focused, input, null, a);
        }

        // The pause keys go back out of whatever panel is on top; pad B is the back button of every controller.
        var pause = input.Actions[PauseAction];
        Key? escape = pause.Key1 != Key.None && input.GetKeyDown(pause.Key1) ? pause.Key1
            : pause.Key2 != Key.None && input.GetKeyDown(pause.Key2) ? pause.Key2 : null;
        GamepadButton? pad = input.GetButtonDown(GamepadButton.B) ? GamepadButton.B
            : pause.Pad is { } sp && input.GetButtonDown(sp) ? sp : null;
        if ((escape is not null || pad is not null) && FindCancel() is { } cancel)
            return PressWith(cancel, input, escape, escape is null ? pad : null);
        return false;
    }

    private const string PressAction = "press";
    private const string PauseAction = "pause";

    private bool PressWith(Button b, InputState input, Key? key, GamepadButton? pad)
    {
        if (key is { } k) input.Consume(k);
        if (pad is { } p) input.Consume(p);
        keyPress = (b, key, pad);
        b.Press();
        return true;
    }

    /// <summary>The top panel's cancel button; below a panel without one, the next; past a modal panel, none.</summary>
    private Button? FindCancel()
    {
        // Asked every frame (the cancel button shows the keys that press it): the panels are put in order, the first of
        // equal orders first, in a list kept for it, with no sorted copy made.
        byOrder.Clear();
        foreach (var p in panels)
        {
            var at = byOrder.Count;
            while (at > 0 && byOrder[at - 1].ShownOrder < p.ShownOrder) at--;
            byOrder.Insert(at, p);
        }
        foreach (var panel in byOrder)
        {
            foreach (var b in buttons)
                if (b.IsCancel && b.Interactable && OwnerPanel(b) == panel) return b;
            if (panel.Modal) return null;
        }
        for (var c = canvases.Count - 1; c >= 0; c--)
            foreach (var b in buttons)
                if (b.IsCancel && b.Interactable && shown[b].RootCanvas == canvases[c]) return b;
        return null;
    }

    private readonly List<UIPanel> byOrder = new();

    private void Navigate(InputState input)
    {
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        scope.Clear();
        foreach (var b in buttons)
            if (b.Interactable && InScope(b)) scope.Add(b);
        if (scope.Count == 0) return;

        if (input.GetKeyDown(Key.Tab) && !alt)
        {
            input.Consume(Key.Tab);
            if (Reveal(scope)) return;
            var order = FocusOrder.Reading(RectOf, scope);
            var at = Focused is null ? -1 : order.IndexOf(Focused);
            var step = shift ? -1 : 1;
            Focus(at < 0 ? (shift ? order[^1] : order[0]) : order[(at + step + order.Count) % order.Count]);
            FocusVisible = true;
            return;
        }
        if (FocusVisible && Focused is { } focused && focused.GetComponent<Slider>() is { IsActiveAndEnabled: true } slider && Usable(focused)
            && Sideways(input) is { } sideways)
        {
            slider.Nudge(sideways);
            return;
        }
        // Arrows also walk the player, so they move the focus only in a dialog or once the keyboard has taken it.
        if (TopModal is not null || FocusVisible)
            foreach (var (key, direction) in Arrows)
                if (input.GetKeyDown(key))
                {
                    input.Consume(key);
                    MoveFocus(scope, direction);
                    return;
                }
        foreach (var (button, direction) in DPad)
            if (input.GetButtonDown(button))
            {
                input.Consume(button);
                MoveFocus(scope, direction);
                return;
            }
    }

    /// <summary>Left or Right (key or d-pad) gone down this frame, consumed: -1 or 1; null for neither.</summary>
    private static int? Sideways(InputState input)
    {
        foreach (var (key, step) in (ReadOnlySpan<(Key, int)>)[(Key.Left, -1), (Key.Right, 1)])
            if (input.GetKeyDown(key))
            {
                input.Consume(key);
                return step;
            }
        foreach (var (pad, step) in (ReadOnlySpan<(GamepadButton, int)>)[(GamepadButton.DPadLeft, -1), (GamepadButton.DPadRight, 1)])
            if (input.GetButtonDown(pad))
            {
                input.Consume(pad);
                return step;
            }
        return null;
    }

    /// <summary>The first key press after the focus was hidden only shows where it is.</summary>
    private bool Reveal(List<Button> scope)
    {
        if (FocusVisible || Focused is null || !scope.Contains(Focused)) return false;
        FocusVisible = true;
        return true;
    }

    /// <summary>Outside a dialog, a key the interface has no use for (walking, a mini-game key) hides the focus.</summary>
    private void HandBackOnPlay(InputState input)
    {
        if (!FocusVisible || TopModal is not null) return;
        foreach (var key in PlayKeys)
            if (input.GetKeyDown(key) && !input.IsConsumed(key))
            {
                FocusVisible = false;
                return;
            }
    }

    private void MoveFocus(List<Button> scope, Vector2 direction)
    {
        if (Reveal(scope)) return;
        FocusVisible = true;
        if (Focused is null || !scope.Contains(Focused))
        {
            var order = FocusOrder.Reading(RectOf, scope);
            Focus(direction.X + direction.Y > 0 ? order[0] : order[^1]);
            return;
        }
        if (FocusOrder.Nearest(shown[Focused].Rect, scope.Where(b => b != Focused).Select(b => (b, shown[b].Rect)), direction) is { } next)
            Focus(next);
    }

    private SceneObject? HitTest(Vector2 pos)
    {
        for (var i = blockers.Count - 1; i >= 0; i--)
        {
            var (e, radius) = blockers[i];
            if (Contains(e.Rect, radius, pos)) return e.Object;
        }
        return null;
    }

    /// <summary>Inside the rectangle with its corners rounded, so a round button is not hit beside its circle.</summary>
    private static bool Contains(ScreenRect r, float radius, Vector2 p)
    {
        if (!r.Contains(p)) return false;
        radius = MathF.Min(MathF.Max(0f, radius), MathF.Min(r.Width, r.Height) / 2f);
        if (radius < 0.5f) return true;
        var dx = MathF.Max(0f, MathF.Max(r.X + radius - p.X, p.X - (r.X + r.Width - radius)));
        var dy = MathF.Max(0f, MathF.Max(r.Y + radius - p.Y, p.Y - (r.Y + r.Height - radius)));
        return dx * dx + dy * dy <= radius * radius;
    }

    private static Button? ButtonOf(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b;
        return null;
    }

    private static UIPanel? OwnerPanel(Button b)
    {
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIPanel>() is { IsActiveAndEnabled: true } p) return p;
        return null;
    }

    private static bool IsInside(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    private void UpdateFlags(Button? hover, InputState input)
    {
        if (keyPress is { } kp && !(kp.Key is { } k ? input.GetKey(k) : kp.Pad is { } p && input.GetButton(p))) keyPress = null;
        var holding = input.GetMouseButton(MouseButton.Left);
        var now = flagging;
        now.Clear();
        foreach (var b in buttons) now.Add(b);
        foreach (var b in flagged)
            if (!now.Contains(b))
            {
                b.ClearPointerState();
                b.ShowsFocus = false;
            }
        foreach (var b in buttons)
        {
            b.IsHovered = b == hover;
            b.IsPressed = (b == armed && b == hover && holding) || keyPress?.Button == b;
            b.IsFocused = b == Focused;
            b.ShowsFocus = b == Focused && FocusVisible;
            b.AdvanceTint(runtime.Time.FrameCount, runtime.Time.UnscaledDeltaTime);
        }
        flagging = flagged;
        flagged = now;
    }
}
