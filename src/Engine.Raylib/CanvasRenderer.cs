using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// The 2D pass: every active canvas in sort order, each drawn depth first so parents sit behind their children
/// (the same order the interface's input uses to find what is on top). A button's image is tinted by its state;
/// after a button and its children come its focus ring and its key cap (the bound key, or a pad glyph
/// while the gamepad was used last), so whatever is drawn later
/// (a dialog) covers them too.
/// </summary>
internal sealed class CanvasRenderer(TextPainter text)
{
    private static readonly Color RingColor = new(1f, 0.8f, 0.1f);
    private static readonly Color RingHalo = new(0.09f, 0.13f, 0.3f, 0.8f);
    private static readonly Color CapFace = new(1f, 1f, 1f);
    private static readonly Color CapEdge = new(0.16f, 0.22f, 0.42f);
    private static readonly Color CapText = new(0.16f, 0.2f, 0.36f);

    // A pressed button's face sinks this share of the way into its lip, and its children go down with it.
    private const float PressSink = 0.6f;

    private readonly Dictionary<Image, Button> tinted = new();
    // Made once: a method group passed each frame would be a new delegate each frame.
    private Action<UIElement>? findCover;
    private Action<UIElement>? enter;
    private Action<UIElement>? leave;
    private ScreenInfo coverScreen = null!;
    // Elements in drawing order; those before the last one that hides the whole window are not drawn.
    private int index;
    private int coverIndex = -1;
    private bool coverReached = true;
    private readonly Stack<(SceneObject Owner, Vector2 By)> sunk = new();
    private readonly List<Button> buttons = new();
    private Vector2 shift;
    private ActionMap actions = new();
    private Button? cancel;
    private const string PauseAction = "pause";
    private bool padLast;

    /// <summary>
    /// Finds the topmost image that hides the whole window (a full-screen ad, its end card, a loading screen);
    /// returns true when there is one, and then nothing under it (the world included) need be drawn. Call before
    /// <see cref="Draw"/> in the same frame. On software GL every full-window layer costs a fill of the screen.
    /// </summary>
    public bool FindCover(Runtime runtime, ScreenInfo screen)
    {
        index = 0;
        coverIndex = -1;
        coverScreen = screen;
        findCover ??= e =>
        {
            if (Covers(e, coverScreen)) coverIndex = index;
            index++;
        };
        UITraversal.Walk(runtime, screen, findCover);
        return coverIndex >= 0;
    }

    /// <summary>An opaque, square-cornered, untinted image filled in full that covers every pixel of the window.</summary>
    internal static bool Covers(UIElement e, ScreenInfo screen)
    {
        if (e.Object.GetComponent<Image>() is not { IsActiveAndEnabled: true } image) return false;
        if (image.Color.A < 0.999f || image.CornerRadius * e.Scale >= 0.5f) return false;
        if (image.FillMethod != FillMethod.None && image.FillAmount < 1f) return false;
        // A button's state tints its image, maybe see-through.
        if (e.Object.GetComponent<Button>() is { IsActiveAndEnabled: true }) return false;
        var r = e.Rect;
        return r.X <= 0f && r.Y <= 0f && r.X + r.Width >= screen.Width && r.Y + r.Height >= screen.Height;
    }

    public void Draw(Runtime runtime, ScreenInfo screen)
    {
        tinted.Clear();
        sunk.Clear();
        shift = Vector2.Zero;
        actions = runtime.Input.Actions;
        cancel = runtime.UI.CancelTarget;
        padLast = runtime.Input.LastDevice == InputDevice.Gamepad;
        runtime.ActiveButtons(buttons);
        foreach (var b in buttons)
            if (b.Graphic is { } g) tinted[g] = b;
        buttons.Clear();
        index = 0;
        coverReached = coverIndex < 0;
        // The walk's two steps are made once: a method handed over as it is becomes a new delegate each frame.
        UITraversal.Walk(runtime, screen, enter ??= Enter, leave ??= Leave);
        coverIndex = -1;
    }

    private void Enter(UIElement e)
    {
        var obj = e.Object;
        var rect = Shifted(e.Rect, shift);
        if (index++ == coverIndex) coverReached = true;
        var hidden = !coverReached;
        if (obj.GetComponent<Image>() is { IsActiveAndEnabled: true } image)
        {
            var button = tinted.GetValueOrDefault(image);
            var sink = button is { State: ButtonState.Pressed } && button.SceneObject == obj && image.ShadowColor.A > 0f ? PressSink : 0f;
            if (!hidden) ShapePainter.Draw(image, rect, e.Scale, button?.CurrentTint ?? Color.White, sink);
            if (sink > 0f)
            {
                var by = image.ShadowOffset * e.Scale * sink;
                sunk.Push((obj, by));
                shift += by;
                rect = Shifted(rect, by);
            }
        }
        if (!hidden && obj.GetComponent<TextLabel>() is { IsActiveAndEnabled: true } label)
        {
            var size = label.FontSize * e.Scale;
            if (label.ShadowColor.A > 0f)
                text.Draw(label.Text, Shifted(rect, label.ShadowOffset * e.Scale), size, label.ShadowColor, label.Alignment, label.Wrap, label.Bold);
            text.Draw(label.Text, rect, size, label.Color, label.Alignment, label.Wrap, label.Bold);
        }
    }

    private static ScreenRect Shifted(ScreenRect r, Vector2 by) => r with { X = r.X + by.X, Y = r.Y + by.Y };

    private void Leave(UIElement e)
    {
        if (sunk.TryPeek(out var top) && top.Owner == e.Object)
        {
            sunk.Pop();
            shift -= top.By;
        }
        // A button whose subtree closed before the cover is under it; one that holds the cover draws its marks over it.
        if (!coverReached) return;
        if (e.Object.GetComponent<Button>() is not { IsActiveAndEnabled: true } button) return;
        var graphic = button.Graphic;
        var radius = (graphic?.CornerRadius ?? 0f) * e.Scale;
        if (button.ShowsFocus) FocusRing(WithShadow(e.Rect, graphic, e.Scale), radius, e.Scale);
        var (key1, key2, pad) = button.BoundInputs(actions);
        // A button of an action whose first key was cleared shows its second; a plain AltHotkey stays capless.
        var key = key1 == Key.None && button.Action is not null ? key2 : key1;
        // The pause keys press the cancel button they would go back with: it shows them where it has none of its own.
        if (ReferenceEquals(button, cancel) && actions.Find(PauseAction) is { } pause)
        {
            if (key == Key.None) key = pause.Key1 != Key.None ? pause.Key1 : pause.Key2;
            pad ??= pause.Pad;
        }
        var alpha = button.Interactable ? 1f : 0.5f;
        if (padLast && pad is { } p) PadCap(p, e.Rect, e.Scale, alpha);
        else if (key != Key.None) KeyCap(KeyNames.Of(key), e.Rect, e.Scale, alpha);
    }

    private static readonly Color PadFace = new(0.2f, 0.22f, 0.27f);
    private static readonly Color PadA = new(0.3f, 0.78f, 0.35f);
    private static readonly Color PadB = new(0.9f, 0.3f, 0.28f);
    private static readonly Color PadX = new(0.27f, 0.55f, 0.95f);
    private static readonly Color PadY = new(0.98f, 0.78f, 0.2f);

    /// <summary>
    /// A gamepad glyph where the key cap would be: a face button's letter in a round cap of its colour, a shoulder
    /// or menu button's name in a dark pill, a d-pad as a cross with the pressed arm lit.
    /// </summary>
    private void PadCap(GamepadButton pad, ScreenRect r, float scale, float alpha)
    {
        var height = 30f * scale;
        var lip = MathF.Max(1f, 2.5f * scale);
        var (name, colour) = pad switch
        {
            GamepadButton.A => ("A", PadA),
            GamepadButton.B => ("B", PadB),
            GamepadButton.X => ("X", PadX),
            GamepadButton.Y => ("Y", PadY),
            GamepadButton.LeftShoulder => ("LB", PadFace),
            GamepadButton.RightShoulder => ("RB", PadFace),
            GamepadButton.Start => ("Start", PadFace),
            GamepadButton.Back => ("Back", PadFace),
            // The d-pad: a white cap, so its dark cross reads.
            _ => ("", CapFace),
        };
        var size = 16f * scale;
        var width = name.Length <= 1 ? height : MathF.Max(height, text.Measure(name, size, bold: true) + 16f * scale);
        var cap = new ScreenRect(r.X + r.Width - width * 0.7f, r.Y - height * 0.4f, width, height);
        var radius = height / 2f;
        ShapePainter.Shape(cap with { Y = cap.Y + lip }, radius, Rgba(CapEdge, alpha));
        ShapePainter.Shape(cap, radius, Rgba(colour, alpha));
        if (name.Length > 0)
        {
            var ink = pad == GamepadButton.Y ? CapText : CapFace;
            text.Draw(name, cap with { Y = cap.Y + scale }, size, ink.WithAlpha(alpha), TextAlign.Center, wrap: false, bold: true);
            return;
        }
        // The d-pad: a cross of two bars, the arm that is meant drawn bright.
        var arm = height * 0.28f;
        var (cx, cy) = (cap.X + cap.Width / 2f, cap.Y + cap.Height / 2f);
        var reach = height * 0.4f;
        var bar = Rgba(CapEdge, alpha);
        ShapePainter.Shape(new ScreenRect(cx - reach, cy - arm / 2f, reach * 2f, arm), arm * 0.2f, bar);
        ShapePainter.Shape(new ScreenRect(cx - arm / 2f, cy - reach, arm, reach * 2f), arm * 0.2f, bar);
        var lit = pad switch
        {
            GamepadButton.DPadUp => new ScreenRect(cx - arm / 2f, cy - reach, arm, reach - arm / 2f),
            GamepadButton.DPadDown => new ScreenRect(cx - arm / 2f, cy + arm / 2f, arm, reach - arm / 2f),
            GamepadButton.DPadLeft => new ScreenRect(cx - reach, cy - arm / 2f, reach - arm / 2f, arm),
            _ => new ScreenRect(cx + arm / 2f, cy - arm / 2f, reach - arm / 2f, arm),
        };
        ShapePainter.Shape(lit, arm * 0.2f, Rgba(RingColor, alpha));
    }

    /// <summary>The button with its lip: a shadow straight below counts as part of the button.</summary>
    private static ScreenRect WithShadow(ScreenRect r, Image? graphic, float scale)
    {
        if (graphic is null || graphic.ShadowColor.A <= 0f) return r;
        var o = graphic.ShadowOffset * scale;
        var x0 = MathF.Min(r.X, r.X + o.X);
        var y0 = MathF.Min(r.Y, r.Y + o.Y);
        return new ScreenRect(x0, y0, r.Width + MathF.Abs(o.X), r.Height + MathF.Abs(o.Y));
    }

    /// <summary>A bright rounded band a little outside the button, edged dark so it reads on light and dark alike.</summary>
    private static void FocusRing(ScreenRect r, float radius, float scale)
    {
        var gap = 3f * scale;
        var thick = MathF.Max(2f, 4f * scale);
        var edge = MathF.Max(1f, 1.5f * scale);
        ShapePainter.Ring(Grow(r, gap - edge), radius + gap - edge, thick + 2f * edge, RaylibColor.From(RingHalo));
        ShapePainter.Ring(Grow(r, gap), radius + gap, thick, RaylibColor.From(RingColor));
    }

    private static ScreenRect Grow(ScreenRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    /// <summary>A small key, face and darker lip, straddling the button's top-right corner.</summary>
    private void KeyCap(string name, ScreenRect r, float scale, float alpha)
    {
        var size = 15f * scale;
        var height = 26f * scale;
        var width = MathF.Max(height, text.Measure(name, size, bold: true) + 14f * scale);
        var lip = MathF.Max(1f, 3f * scale);
        var cap = new ScreenRect(r.X + r.Width - width * 0.7f, r.Y - height * 0.4f, width, height);
        var radius = 7f * scale;
        ShapePainter.Shape(cap with { Y = cap.Y + lip }, radius, Rgba(CapEdge, alpha));
        ShapePainter.Shape(cap, radius, Rgba(CapFace, alpha));
        ShapePainter.Outline(cap, radius, MathF.Max(1f, 1.5f * scale), Rgba(CapEdge.WithAlpha(0.35f), alpha));
        text.Draw(name, cap with { Y = cap.Y + scale }, size, CapText.WithAlpha(alpha), TextAlign.Center, wrap: false, bold: true);
    }

    private static RlColor Rgba(Color c, float alpha) => RaylibColor.From(c.WithAlpha(c.A * alpha));
}
