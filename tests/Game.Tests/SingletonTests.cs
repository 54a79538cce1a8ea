/*
 * Checks that a run has one registered SoundManager and one PluginHandler, whichever scene it
 * starts in. The tests load scenes in a headless game and compare the static Instance properties
 * with the components found in the runtime. They cover survival across loads, a second copy, a
 * destroyed instance and a first run that skips the splash.
 */
namespace Schoolyard.Game.Tests;

public sealed class SingletonTests
{
    [Fact]
    public void TheSoundManagerAndTheAnalyticsWrapperSurviveSceneLoadsAsTheOnlyInstances()
    {
        using var game = new GameHost();
        game.Load(GameConstants.Splash);
        var sound = SoundManager.Instance;
        var analytics = PluginHandler.Instance;

        game.Load(GameConstants.MainMenu);

        Assert.Same(sound, SoundManager.Instance);
        Assert.Same(analytics, PluginHandler.Instance);
        // The same reference could still belong to a destroyed object, so being alive is checked
        // separately.
        Assert.True(sound.IsAlive() && sound.Source.IsAlive() && sound.MainSource.IsAlive());
        Assert.True(analytics.IsAlive());
        Assert.Single(game.Runtime.FindObjectsOfType<SoundManager>());
        Assert.Single(game.Runtime.FindObjectsOfType<PluginHandler>());
    }

    [Fact]
    public void ASecondInstanceIsNotRegisteredButADestroyedOneCountsAsNone()
    {
        using var game = new GameHost();
        game.Load(GameConstants.Splash);
        var sound = SoundManager.Instance!;
        var analytics = PluginHandler.Instance!;

        // A second copy of the run's managers, as a scene that placed its own would make.
        SceneObject.Instantiate(new SceneLoader(GameHost.Content, GameSetup.CreateTypes(), GameSetup.CreateAssets()).LoadTemplate("GameSystems"));
        game.Host.Step();
        // The second copy stays in the scene; it just does not take over Instance.
        Assert.Equal(2, game.Runtime.FindObjectsOfType<SoundManager>().Count());
        Assert.Same(sound, SoundManager.Instance);
        Assert.Same(analytics, PluginHandler.Instance);

        // Only the sound manager's object is destroyed, yet the analytics instance is expected to
        // change too, so the wrapper must go with that object.
        SceneObject.Destroy(sound.SceneObject);
        game.Host.Step();
        game.Load(GameConstants.Splash);
        Assert.True(SoundManager.Instance.IsAlive());
        Assert.NotSame(sound, SoundManager.Instance);
        Assert.True(PluginHandler.Instance.IsAlive());
        Assert.NotSame(analytics, PluginHandler.Instance);
    }

    /// <summary>A first run that starts past the splash still writes its first values and has sound and analytics.</summary>
    [Theory]
    [InlineData("MainMenu", "MainMusic")]
    [InlineData("Gameplay", "GameplayMusic")]
    public void Whichever_scene_a_first_run_starts_in_it_has_its_first_values_and_the_runs_managers(string scene, string music)
    {
        using var game = new GameHost();
        game.Load(scene);
        game.Host.Step();

        // A key that was never written reads as 0, so four ones prove that all four values were
        // stored.
        Assert.Equal((1, 1, 1, 1), (game.Preferences.GetInt(GameConstants.FirstTime), game.Preferences.GetInt(GameConstants.LevelsUnlocked),
            game.Preferences.GetInt(GameConstants.Sound), game.Preferences.GetInt(GameConstants.Music)));
        Assert.True(SoundManager.Instance.IsAlive() && PluginHandler.Instance.IsAlive());
        Assert.Contains(game.Audio.History, h => h.Clip.Name == music);

        // Moving on to the menu must not add a second manager to the one this run already has.
        game.Load(GameConstants.MainMenu);
        Assert.Single(game.Runtime.FindObjectsOfType<SoundManager>());
    }
}
