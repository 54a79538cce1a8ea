namespace Schoolyard.Engine;

/// <summary>
/// Keeps a drawn key cap's label (a TextLabel on the same object) on the key bound to an action, or its pad
/// button's name while the gamepad was used last: for a cap that is not a button's own. Several actions, comma
/// separated ("walk.up,walk.left,walk.down,walk.right"), show their first keys side by side, as "WASD".
/// </summary>
public sealed class ActionKeyLabel : Component
{
    public string Action = "";

    /// <summary>Shown while the gamepad was used last, for a label of several actions (their pad is a stick).</summary>
    public string PadText = "";

    private int version = -1;
    private InputDevice device;
    private string[] names = [];

    public override void OnStart() => names = Action.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    public override void OnUpdate()
    {
        if (GetComponent<TextLabel>() is not { } label || names.Length == 0) return;
        if (version == Input.Actions.Version && device == Input.LastDevice) return;
        version = Input.Actions.Version;
        device = Input.LastDevice;
        var pad = device == InputDevice.Gamepad;
        if (names.Length == 1)
        {
            if (Input.Actions.Find(names[0]) is not { } action) return;
            label.Text = pad && action.Pad is { } p ? KeyNames.Of(p) : KeyNames.Of(action.CapKey);
            return;
        }
        if (pad && PadText.Length > 0)
        {
            label.Text = PadText;
            return;
        }
        // One letter each reads as a word ("WASD"); longer names need gaps ("Up Left Down Right").
        var keys = new string[names.Length];
        var letters = true;
        for (var i = 0; i < names.Length; i++)
        {
            keys[i] = Input.Actions.Find(names[i]) is { } a ? KeyNames.Of(a.CapKey) : "";
            letters &= keys[i].Length == 1;
        }
        label.Text = string.Join(letters ? "" : " ", keys);
    }
}
