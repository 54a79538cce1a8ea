namespace Schoolyard.Engine;

/// <summary>One of an action's three places for a binding: two keys and a gamepad button.</summary>
public enum BindingSlot
{
    Key1,
    Key2,
    Pad,
}
