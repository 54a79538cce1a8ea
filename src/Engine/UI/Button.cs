namespace Schoolyard.Engine;

/// <summary>
/// A clickable element: pressed by the mouse, or by Enter/Space/gamepad A while it has the keyboard focus, or by
/// its hotkey. Its image is tinted by state; a cancel button is also pressed by Esc when its panel is on top.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public EventList OnClick = new();

    /// <summary>The image tinted by state; the one on the same object when not set.</summary>
    public Image? TargetGraphic;

    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Seconds a change of tint takes to settle; 0 switches at once.</summary>
    public float FadeDuration = 0.08f;

    /// <summary>A key that presses this button from anywhere while it is shown (mini-game keys).</summary>
    public Key Hotkey = Key.None;

    /// <summary>A second key for the same press (Enter and Space both go on with a chat); it gets no key cap.</summary>
    public Key AltHotkey = Key.None;

    /// <summary>A gamepad button that presses this button from anywhere while it is shown, as <see cref="Hotkey"/> does.</summary>
    public GamepadButton? PadButton;

    /// <summary>
    /// The input action that presses it ("fight.punch"): its bound keys and pad button stand in for
    /// <see cref="Hotkey"/>, <see cref="AltHotkey"/> and <see cref="PadButton"/>, and its key cap shows the bound key.
    /// An action the map does not know leaves those fields in charge.
    /// </summary>
    public string? Action;

    /// <summary>Pressed by Esc (the back key) when its panel is the top one: "No", "Close", "Pause".</summary>
    public bool IsCancel;

    private long tintFrame = -2;

    [NotInScene] public bool IsHovered { get; internal set; }
    [NotInScene] public bool IsPressed { get; internal set; }

    /// <summary>Holds the keyboard focus; the focus ring shows only while the keyboard is in use.</summary>
    [NotInScene] public bool IsFocused { get; internal set; }

    /// <summary>Focused while the keyboard is in use: looks highlighted and wears the focus ring.</summary>
    [NotInScene] public bool ShowsFocus { get; internal set; }

    /// <summary>The tint drawn this frame: the state's colour, reached over <see cref="FadeDuration"/>.</summary>
    [NotInScene] public Color CurrentTint { get; private set; } = Color.White;

    /// <summary>The image this button tints: <see cref="TargetGraphic"/>, else the Image on its own object.</summary>
    public Image? Graphic => TargetGraphic.IsAlive() ? TargetGraphic : GetComponent<Image>();

    /// <summary>The keys and pad button that press it now: its action's bindings, else its own fields.</summary>
    public (Key Key1, Key Key2, GamepadButton? Pad) BoundInputs(ActionMap map) =>
        Action is { } name && map.Find(name) is { } a ? (a.Key1, a.Key2, a.Pad) : (Hotkey, AltHotkey, PadButton);

    public ButtonState State =>
        !Interactable ? ButtonState.Disabled
        : IsPressed ? ButtonState.Pressed
        : IsHovered || ShowsFocus ? ButtonState.Highlighted
        : ButtonState.Normal;

    public Color ColorOf(ButtonState state) => state switch
    {
        ButtonState.Highlighted => HighlightedColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Presses the button as a click would; a non-interactable button ignores it.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    /// <summary>Moves the drawn tint toward the state's; a button shown again after a gap starts at its state.</summary>
    internal void AdvanceTint(long frame, float unscaledDelta)
    {
        var target = ColorOf(State);
        var fresh = frame - tintFrame > 1;
        tintFrame = frame;
        CurrentTint = fresh || FadeDuration <= 0f
            ? target
            : Color.Lerp(CurrentTint, target, MathUtil.Clamp01(unscaledDelta / FadeDuration));
    }

    internal void ClearPointerState()
    {
        IsHovered = false;
        IsPressed = false;
    }
}
