using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>What the devices hold at one instant; the loop turns two of these into presses and releases.</summary>
public sealed class InputSnapshot
{
    public HashSet<Key> Keys { get; } = new();
    public HashSet<MouseButton> MouseButtons { get; } = new();
    public HashSet<GamepadButton> GamepadButtons { get; } = new();
    public Dictionary<GamepadAxis, float> Axes { get; } = new();
    public Vector2 MousePosition { get; set; }
    public float Wheel { get; set; }

    public InputSnapshot Copy()
    {
        var c = new InputSnapshot { MousePosition = MousePosition, Wheel = Wheel };
        c.Keys.UnionWith(Keys);
        c.MouseButtons.UnionWith(MouseButtons);
        c.GamepadButtons.UnionWith(GamepadButtons);
        foreach (var kv in Axes) c.Axes[kv.Key] = kv.Value;
        return c;
    }
}
