namespace Schoolyard.Engine;

/// <summary>
/// A named thing the player does ("walk.up", "fight.punch") and what does it: up to two keys and one gamepad button.
/// The game reads actions rather than keys, so the player can move any of them to another key.
/// </summary>
public sealed class InputAction
{
    internal InputAction(string name, string group, string label, bool global, Key key1, Key key2, GamepadButton? pad)
    {
        Name = name;
        Group = group;
        Label = label;
        Global = global;
        DefaultKey1 = Key1 = key1;
        DefaultKey2 = Key2 = key2;
        DefaultPad = Pad = pad;
    }

    public string Name { get; }

    /// <summary>The heading it is listed under; actions of one group are live at the same time.</summary>
    public string Group { get; }

    public string Label { get; }

    /// <summary>Live everywhere (pause, fullscreen...): no other action may share its keys.</summary>
    public bool Global { get; }

    public Key Key1 { get; internal set; }
    public Key Key2 { get; internal set; }
    public GamepadButton? Pad { get; internal set; }

    public Key DefaultKey1 { get; }
    public Key DefaultKey2 { get; }
    public GamepadButton? DefaultPad { get; }

    public bool IsDefault => Key1 == DefaultKey1 && Key2 == DefaultKey2 && Pad == DefaultPad;

    /// <summary>The key a key cap shows: the first bound one.</summary>
    public Key CapKey => Key1 != Key.None ? Key1 : Key2;

    public bool Uses(Key key) => key != Key.None && (Key1 == key || Key2 == key);

    public Key KeyIn(BindingSlot slot) => slot == BindingSlot.Key2 ? Key2 : Key1;

    internal void Reset()
    {
        Key1 = DefaultKey1;
        Key2 = DefaultKey2;
        Pad = DefaultPad;
    }

    public override string ToString() => Name;
}
