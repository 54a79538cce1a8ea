using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// The window's keyboard, mouse and first gamepad. The window samples them many times a frame (<see cref="Sample"/>
/// after each event poll), so a press shorter than a frame still counts; <see cref="Poll"/> gives the frame's snapshot.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    public const float StickDeadZone = 0.15f;

    private readonly PressLatch<KeyboardKey> keys = new();
    private readonly PressLatch<Raylib_cs.MouseButton> mouse = new();
    private readonly PressLatch<Raylib_cs.GamepadButton> pad = new();
    private readonly HashSet<KeyboardKey> keysNow = new();
    private readonly HashSet<Raylib_cs.MouseButton> mouseNow = new();
    private readonly HashSet<Raylib_cs.GamepadButton> padNow = new();
    private float wheel;

    /// <summary>Takes what the last event poll brought: presses (from raylib's queue too), and the wheel.</summary>
    public void Sample()
    {
        // raylib queues every key press as it arrives, so a key let go in the same poll is still in the queue.
        for (var k = Rl.GetKeyPressed(); k != 0; k = Rl.GetKeyPressed()) keys.Sample((KeyboardKey)k);
        foreach (var (_, code) in KeyMap.MouseButtons)
            if (Rl.IsMouseButtonPressed(code)) mouse.Sample(code);
        if (Rl.IsGamepadAvailable(0))
            foreach (var (_, code) in KeyMap.GamepadButtons)
                if (Rl.IsGamepadButtonPressed(0, code)) pad.Sample(code);
        wheel += Rl.GetMouseWheelMove();
    }

    /// <summary>Whether the key went down during the last frame, however briefly (the window's own keys: F11, F12...).</summary>
    public bool PressedInFrame(KeyboardKey key) => keys.PressedInFrame(key);

    public void Poll(InputSnapshot snapshot)
    {
        Sample();
        snapshot.MousePosition = Rl.GetMousePosition();
        snapshot.Wheel = wheel;
        wheel = 0f;

        keysNow.Clear();
        foreach (var (_, code) in KeyMap.Keys)
            if (Rl.IsKeyDown(code)) keysNow.Add(code);
        keys.Frame(keysNow);
        foreach (var (key, code) in KeyMap.Keys)
            if (keysNow.Contains(code)) snapshot.Keys.Add(key);

        mouseNow.Clear();
        foreach (var (_, code) in KeyMap.MouseButtons)
            if (Rl.IsMouseButtonDown(code)) mouseNow.Add(code);
        mouse.Frame(mouseNow);
        foreach (var (button, code) in KeyMap.MouseButtons)
            if (mouseNow.Contains(code)) snapshot.MouseButtons.Add(button);

        padNow.Clear();
        var available = Rl.IsGamepadAvailable(0);
        if (available)
            foreach (var (_, code) in KeyMap.GamepadButtons)
                if (Rl.IsGamepadButtonDown(0, code)) padNow.Add(code);
        pad.Frame(padNow);
        foreach (var (button, code) in KeyMap.GamepadButtons)
            if (padNow.Contains(code)) snapshot.GamepadButtons.Add(button);
        if (available)
        {
            foreach (var (axis, code, sign) in KeyMap.Axes)
                snapshot.Axes[axis] = sign * DeadZone(Rl.GetGamepadAxisMovement(0, code));
            snapshot.Axes[GamepadAxis.LeftTrigger] = Trigger(Rl.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger));
            snapshot.Axes[GamepadAxis.RightTrigger] = Trigger(Rl.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger));
        }
    }

    /// <summary>raylib reports a trigger from -1 at rest to 1 pulled; the game reads 0 to 1.</summary>
    internal static float Trigger(float v) => float.IsNaN(v) ? 0f : Math.Clamp((v + 1f) / 2f, 0f, 1f);

    /// <summary>A resting stick reads exactly zero; past the dead zone the range is stretched back to 0..1.</summary>
    internal static float DeadZone(float v)
    {
        var magnitude = MathF.Abs(v);
        if (magnitude <= StickDeadZone || float.IsNaN(v)) return 0f;
        return MathF.CopySign(MathF.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone)), v);
    }
}
