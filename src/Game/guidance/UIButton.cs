namespace Schoolyard.Game;

/// <summary>A button's click sound and its designer-wired events.</summary>
public sealed class UIButton : Component
{
    public EventList OnClick = new();

    public void ClickBtn()
    {
        // The click is heard only with sound on; the button works either way.
        if (SoundManager.Instance.IsAlive() && Prefs.GetInt(GameConstants.Sound, 1) == 1)
            SoundManager.Instance.PlayEffect(SoundManager.Instance.Click);
        OnClick.Invoke();
    }
}
