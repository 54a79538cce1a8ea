/*
 * Names the mouse buttons read as held, pressed or released; an InputAction has no slot for one.
 */
namespace Schoolyard.Engine;

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
