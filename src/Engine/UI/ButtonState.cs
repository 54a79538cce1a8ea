namespace Schoolyard.Engine;

/// <summary>How a button looks this frame; each state has its own tint.</summary>
public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
