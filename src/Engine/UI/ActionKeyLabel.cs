namespace Schoolyard.Engine;

/// <summary>
/// Keeps a drawn key cap's label (a TextLabel on the same object) on the key bound to an action, or its pad
/// button's name while the gamepad was used last: for a cap that is not a button's own.
/// </summary>
public sealed class ActionKeyLabel : Component
{
    public string Action = "";

    private int version = -1;
    private InputDevice device;

    public override void OnUpdate()
    {
        if (Input.Actions.Find(Action) is not { } action || GetComponent<TextLabel>() is not { } label) return;
        if (version == Input.Actions.Version && device == Input.LastDevice) return;
        version = Input.Actions.Version;
        device = Input.LastDevice;
        label.Text = device == InputDevice.Gamepad && action.Pad is { } pad ? KeyNames.Of(pad) : KeyNames.Of(action.CapKey);
    }
}
