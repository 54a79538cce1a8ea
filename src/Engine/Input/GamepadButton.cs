/*
 * Names the pad buttons actions bind to; saved controls store these names, so renaming one loses
 * its bindings.
 */
namespace Schoolyard.Engine;

public enum GamepadButton
{
    A, B, X, Y,
    Start, Back,
    LeftShoulder, RightShoulder,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}
