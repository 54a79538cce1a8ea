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

    /// <summary>A key that presses this button from anywhere while it is shown (mini-game keys).</summary>
    public Key Hotkey = Key.None;

    /// <summary>Pressed by Esc (the back key) when its panel is the top one: "No", "Close", "Pause".</summary>
    public bool IsCancel;

    [NotInScene] public bool IsHovered { get; internal set; }
    [NotInScene] public bool IsPressed { get; internal set; }
    [NotInScene] public bool IsFocused { get; internal set; }

    /// <summary>Presses the button as a click would; a non-interactable button ignores it.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }
}
