namespace Schoolyard.Engine;

/// <summary>Keys as a key cap prints them: short, the way keyboards label them.</summary>
public static class KeyNames
{
    // Made once: every shown button's cap asks for its name every frame, and a name made afresh is garbage.
    private static readonly Dictionary<Key, string> Names = Enum.GetValues<Key>().Distinct().ToDictionary(k => k, Name);

    public static string Of(Key key) => Names.TryGetValue(key, out var name) ? name : Name(key);

    private static string Name(Key key) => key switch
    {
        Key.None => "",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.Backspace => "Back",
        Key.Delete => "Del",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        _ => key.ToString(),
    };

    /// <summary>A gamepad button as its glyph is labelled.</summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        _ => button.ToString(),
    };
}
