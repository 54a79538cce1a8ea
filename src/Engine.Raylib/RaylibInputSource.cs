using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>The window's keyboard, mouse and first gamepad, read once a frame into a snapshot.</summary>
public sealed class RaylibInputSource : IInputSource
{
    public const float StickDeadZone = 0.15f;

    public InputSnapshot Poll()
    {
        var snapshot = new InputSnapshot
        {
            MousePosition = Rl.GetMousePosition(),
            Wheel = Rl.GetMouseWheelMove(),
        };
        foreach (var (key, code) in KeyMap.Keys)
            if (Rl.IsKeyDown(code)) snapshot.Keys.Add(key);
        foreach (var (button, code) in KeyMap.MouseButtons)
            if (Rl.IsMouseButtonDown(code)) snapshot.MouseButtons.Add(button);
        if (Rl.IsGamepadAvailable(0))
        {
            foreach (var (button, code) in KeyMap.GamepadButtons)
                if (Rl.IsGamepadButtonDown(0, code)) snapshot.GamepadButtons.Add(button);
            foreach (var (axis, code, sign) in KeyMap.Axes)
                snapshot.Axes[axis] = sign * DeadZone(Rl.GetGamepadAxisMovement(0, code));
            snapshot.Axes[GamepadAxis.LeftTrigger] = Trigger(Rl.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger));
            snapshot.Axes[GamepadAxis.RightTrigger] = Trigger(Rl.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger));
        }
        return snapshot;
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
