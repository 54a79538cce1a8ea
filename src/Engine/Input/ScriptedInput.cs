using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>Input driven by a test or a script: hold and release keys, move and click the mouse.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputSnapshot held = new();
    // Plain values, not closures: a script (the autoplayer) taps and clicks every few frames, and must make no garbage.
    private readonly Queue<Press> oneFrame = new();

    private enum Device { Key, Pad, Mouse }

    private readonly record struct Press(Device Device, int Value);

    public void Poll(InputSnapshot into)
    {
        held.CopyTo(into);
        if (oneFrame.TryDequeue(out var press))
        {
            switch (press.Device)
            {
                case Device.Key: into.Keys.Add((Key)press.Value); break;
                case Device.Pad: into.GamepadButtons.Add((GamepadButton)press.Value); break;
                case Device.Mouse: into.MouseButtons.Add((MouseButton)press.Value); break;
            }
        }
        held.Wheel = 0;
    }

    public void Hold(Key key) => held.Keys.Add(key);
    public void Release(Key key) => held.Keys.Remove(key);
    public void Hold(MouseButton b) => held.MouseButtons.Add(b);
    public void Release(MouseButton b) => held.MouseButtons.Remove(b);
    public void Hold(GamepadButton b) => held.GamepadButtons.Add(b);
    public void Release(GamepadButton b) => held.GamepadButtons.Remove(b);
    public void SetAxis(GamepadAxis axis, float value) => held.Axes[axis] = value;
    public void MoveMouse(Vector2 position) => held.MousePosition = position;
    public void Scroll(float wheel) => held.Wheel = wheel;

    /// <summary>The key is down for the next polled frame only, then up again.</summary>
    public void Tap(Key key) => oneFrame.Enqueue(new Press(Device.Key, (int)key));

    /// <summary>The gamepad button is down for the next polled frame only, then up again.</summary>
    public void Tap(GamepadButton button) => oneFrame.Enqueue(new Press(Device.Pad, (int)button));

    /// <summary>The button is down for the next polled frame only, at the given point.</summary>
    public void Click(Vector2 position, MouseButton b = MouseButton.Left)
    {
        held.MousePosition = position;
        oneFrame.Enqueue(new Press(Device.Mouse, (int)b));
    }
}
