namespace Schoolyard.Game;

/// <summary>The one place that says which key and pad button open the town map.</summary>
public static class MapKey
{
    public const Key Keyboard = Key.M;
    public const GamepadButton Pad = GamepadButton.Back;

    public static bool Pressed() => Input.GetKeyDown(Keyboard) || Input.GetButtonDown(Pad);
}
