using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// The running game's input for this frame. While something has captured input (a full-screen ad), these read as
/// nothing pressed; the holder reads <see cref="Raw"/>. A press the interface used (a key that pressed a button, a
/// click that began over a panel) reads as up until it is released.
/// </summary>
public static class Input
{
    private static InputState State => Runtime.Current?.Input ?? throw new InvalidOperationException("no running loop");
    private static bool Free => State.CapturedBy is null;

    /// <summary>The devices as they are, whoever holds them.</summary>
    public static InputState Raw => State;
    public static bool IsCaptured => !Free;

    public static bool GetKey(Key key) => Free && !State.IsConsumed(key) && State.GetKey(key);
    public static bool GetKeyDown(Key key) => Free && !State.IsConsumed(key) && State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Free && !State.IsConsumed(key) && State.GetKeyUp(key);
    public static bool GetMouseButton(MouseButton b) => Free && !State.IsConsumed(b) && State.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => Free && !State.IsConsumed(b) && State.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => Free && !State.IsConsumed(b) && State.GetMouseButtonUp(b);
    public static bool GetButton(GamepadButton b) => Free && !State.IsConsumed(b) && State.GetButton(b);
    public static bool GetButtonDown(GamepadButton b) => Free && !State.IsConsumed(b) && State.GetButtonDown(b);
    public static float GetAxis(GamepadAxis axis) => Free ? State.GetAxis(axis) : 0f;
    public static Vector2 MousePosition => State.MousePosition;
    public static float MouseWheel => Free ? State.MouseWheel : 0f;

    /// <summary>What each action is bound to.</summary>
    public static ActionMap Actions => State.Actions;

    /// <summary>Keyboard and mouse, or gamepad: whichever was used last (key caps follow it).</summary>
    public static InputDevice LastDevice => State.LastDevice;

    /// <summary>Whether any key or the pad button bound to the named action is held.</summary>
    public static bool GetAction(string action)
    {
        var a = State.Actions[action];
        return GetKeyOf(a.Key1) || GetKeyOf(a.Key2) || (a.Pad is { } p && GetButton(p));
    }

    /// <summary>Whether one of the action's keys or its pad button went down this frame.</summary>
    public static bool GetActionDown(string action)
    {
        var a = State.Actions[action];
        return (a.Key1 != Key.None && GetKeyDown(a.Key1)) || (a.Key2 != Key.None && GetKeyDown(a.Key2)) || (a.Pad is { } p && GetButtonDown(p));
    }

    private static bool GetKeyOf(Key key) => key != Key.None && GetKey(key);

    /// <summary>Keeps this press from the rest of the game until the key is released (one layer over another).</summary>
    public static void Consume(Key key) => State.Consume(key);
}
