namespace Schoolyard.Engine;

/// <summary>Which hands were on the devices last: key caps show keys for one and pad glyphs for the other.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
}
