namespace Schoolyard.Engine;

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY,
}
