using System.Runtime.InteropServices;

namespace Schoolyard.Engine;

/// <summary>
/// Named parameters that game code sets and a posing component reads; there are no clips. A trigger stays set until
/// a reader consumes it (or it is reset), so a press in one frame is seen once by whoever animates it.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);

    /// <summary>How fast the posing runs: 1 normal, 0 frozen.</summary>
    public float speed = 1f;

    /// <summary>
    /// Goes up whenever a float, bool or integer changes value: a reader that saw the same number last time may keep
    /// what it read then instead of looking each parameter up again. Triggers do not count.
    /// </summary>
    [NotInScene] public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(floats, name, out var existed);
        // By the bits: 0 and -0 are told apart, so a reader that kept the old one has the very number.
        if (existed && BitConverter.SingleToInt32Bits(slot) == BitConverter.SingleToInt32Bits(value)) return;
        slot = value;
        Version++;
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(bools, name, out var existed);
        if (existed && slot == value) return;
        slot = value;
        Version++;
    }

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetInteger(string name, int value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(ints, name, out var existed);
        if (existed && slot == value) return;
        slot = value;
        Version++;
    }

    public int GetInteger(string name) => ints.GetValueOrDefault(name);

    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Whether the trigger is set, leaving it set.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>True once for each time the trigger was set: reading it clears it.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);
}
