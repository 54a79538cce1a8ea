namespace Schoolyard.Engine;

/// <summary>Gives its object's button the keyboard focus whenever it is shown: a dialog's default answer.</summary>
public sealed class DefaultFocus : Component
{
    /// <summary>Show the focus ring at once, not only after the keyboard is used.</summary>
    public bool ShowRing;

    public override void OnEnable()
    {
        if (GetComponent<Button>() is { } button) (SceneObject.Runtime ?? Runtime.Current)?.UI.Focus(button, ShowRing);
    }
}
