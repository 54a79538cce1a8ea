namespace Schoolyard.Engine;

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY,

    /// <summary>How far a trigger is pulled: 0 at rest, 1 all the way.</summary>
    LeftTrigger, RightTrigger,
}
