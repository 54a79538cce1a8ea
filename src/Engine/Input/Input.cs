using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// The running game's input for this frame. While something has captured input (a full-screen ad), these read as
/// nothing pressed; the holder reads <see cref="Raw"/>.
/// </summary>
public static class Input
{
    private static InputState State => Runtime.Current?.Input ?? throw new InvalidOperationException("no running loop");
    private static bool Free => State.CapturedBy is null;

    /// <summary>The devices as they are, whoever holds them.</summary>
    public static InputState Raw => State;
    public static bool IsCaptured => !Free;

    public static bool GetKey(Key key) => Free && State.GetKey(key);
    public static bool GetKeyDown(Key key) => Free && State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Free && State.GetKeyUp(key);
    public static bool GetMouseButton(MouseButton b) => Free && State.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => Free && State.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => Free && State.GetMouseButtonUp(b);
    public static bool GetButton(GamepadButton b) => Free && State.GetButton(b);
    public static bool GetButtonDown(GamepadButton b) => Free && State.GetButtonDown(b);
    public static float GetAxis(GamepadAxis axis) => Free ? State.GetAxis(axis) : 0f;
    public static Vector2 MousePosition => State.MousePosition;
    public static float MouseWheel => Free ? State.MouseWheel : 0f;
}
