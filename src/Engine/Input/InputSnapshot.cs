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
        var c = new InputSnapshot();
        CopyTo(c);
        return c;
    }

    /// <summary>Makes the other snapshot hold exactly what this one does, reusing its sets.</summary>
    public void CopyTo(InputSnapshot other)
    {
        other.Clear();
        other.MousePosition = MousePosition;
        other.Wheel = Wheel;
        // Loops over the sets themselves: a set given as a sequence is walked by a boxed enumerator.
        foreach (var k in Keys) other.Keys.Add(k);
        foreach (var b in MouseButtons) other.MouseButtons.Add(b);
        foreach (var b in GamepadButtons) other.GamepadButtons.Add(b);
        foreach (var kv in Axes) other.Axes[kv.Key] = kv.Value;
    }

    public void Clear()
    {
        Keys.Clear();
        MouseButtons.Clear();
        GamepadButtons.Clear();
        Axes.Clear();
        MousePosition = default;
        Wheel = 0f;
    }
}
