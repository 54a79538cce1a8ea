namespace Schoolyard.Game;

/// <summary>
/// Makes any scene a good first scene: the first run's values are written and the managers that stay for the
/// whole run (sound, analytics, the interstitial) exist, whichever scene the game starts in. Every scene that can
/// be started holds one; after the first scene it finds the managers there and does nothing.
/// </summary>
public sealed class RunStart : Component
{
    /// <summary>The managers that stay for the whole run, as one template.</summary>
    public SceneObject Systems = null!;

    public override void OnCreate()
    {
        GameConstants.SetPrefs();
        if (SoundManager.Instance.IsAlive()) return;
        SceneObject.Instantiate(Systems);
    }
}
