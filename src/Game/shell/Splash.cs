using System.Collections;

namespace Schoolyard.Game;

/// <summary>The first scene's director: reports the start, writes the first-run preferences, then opens the menu.</summary>
public sealed class Splash : Component
{
    /// <summary>Seconds of game time the splash shows before the main menu loads.</summary>
    public float Time;

    public override void OnStart()
    {
        // The first event starts the analytics SDK, which the launch need not wait for.
        if (PluginHandler.Instance.IsAlive()) PluginHandler.Instance.PostEventOnceShown(PluginHandler.GameEvent.GameStart);
        GameConstants.SetPrefs();
        StartRoutine(nameof(MainMenuWait));
    }

    private IEnumerator MainMenuWait()
    {
        yield return new WaitForSeconds(Time);
        SceneManager.LoadScene(GameConstants.MainMenu);
    }
}
